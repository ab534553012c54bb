using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kelvane.Zombie.Model;
using Shelter.Engine.Services;

namespace Kelvane.Utils;

/// <summary>
/// Preferences whose keys and values are stored encrypted: the Base64 text of the salt's bytes followed
/// by the DES-CBC (PKCS #7) cipher of the text, keyed by PBKDF2-HMAC-SHA1 of the pass phrase. The same
/// text always encrypts alike, which is how an encrypted key finds its entry again.
/// </summary>
public static class SecurePlayerPrefs
{
    public const int Iterations = 555;
    public const string PasswordWarning = "Set Your Own Password & Salt!!!";

    private const int KeySize = 8;

    public static bool useSecure = true;
    public static string strPassword = SaveOptions.Current.SecurePrefsPassPhrase;
    public static string strSalt = SaveOptions.Current.SecurePrefsSalt;
    public static bool hasSetPassword;

    private static (string Password, byte[] Salt, byte[] Key)? lastKey;

    static SecurePlayerPrefs()
    {
        Kelvane.Zombie.GameStatics.Register(Reset);
    }

    /// <summary>The store the entries live in, shared with the plain preferences.</summary>
    public static IPreferences Store => Preferences.Current;

    public static void Initialize(string newPassword, string newSalt)
    {
        strPassword = newPassword;
        strSalt = newSalt;
        hasSetPassword = true;
    }

    public static void SetString(string key, string value)
    {
        CheckPasswordSet();
        Store.SetString(Encrypt(key, strPassword), Encrypt(value, strPassword));
    }

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static void SaveString(string key, string value)
    {
        SetString(key, value);
        Store.Save();
    }

    public static void SaveInt(string key, int value)
    {
        SetInt(key, value);
        Store.Save();
    }

    public static void SaveFloat(string key, float value)
    {
        SetFloat(key, value);
        Store.Save();
    }

    /// <summary>The stored, still encrypted value; "" when the key is absent.</summary>
    public static string GetRowString(string key)
    {
        CheckPasswordSet();
        var stored = Encrypt(key, strPassword);
        return Store.HasKey(stored) ? Store.GetString(stored) : string.Empty;
    }

    /// <summary>The stored, still encrypted value; the encrypted default when the key is absent.</summary>
    public static string GetRowString(string key, string defaultValue)
    {
        CheckPasswordSet();
        var stored = Encrypt(key, strPassword);
        return Store.HasKey(stored) ? Store.GetString(stored) : Encrypt(defaultValue, strPassword);
    }

    /// <summary>The decrypted value; "" when the key is absent or its value cannot be decrypted.</summary>
    public static string GetString(string key) => GetString(key, string.Empty);

    /// <summary>The decrypted value; <paramref name="defaultValue"/> when the key is absent or its value cannot be decrypted.</summary>
    public static string GetString(string key, string defaultValue)
    {
        CheckPasswordSet();
        var stored = Encrypt(key, strPassword);
        if (!Store.HasKey(stored))
        {
            return defaultValue;
        }

        return TryDecrypt(Store.GetString(stored), strPassword, out var plain) ? plain : defaultValue;
    }

    public static int GetInt(string key) => GetInt(key, 0, true);

    public static int GetInt(string key, int defaultValue, bool isDecrypt) =>
        int.TryParse(GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public static float GetFloat(string key) => GetFloat(key, 0f, true);

    public static float GetFloat(string key, float defaultValue, bool isDecrypt) =>
        float.TryParse(GetString(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public static bool HasKey(string key)
    {
        CheckPasswordSet();
        return Store.HasKey(Encrypt(key, strPassword));
    }

    public static void DeleteKey(string key) => Store.DeleteKey(Encrypt(key, strPassword));

    /// <summary>Removes every preference, plain ones included.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    public static void Save()
    {
        CheckPasswordSet();
        Store.Save();
    }

    /// <summary>The encrypted text of <paramref name="strPlain"/>.</summary>
    /// <exception cref="CryptographicException">The text cannot be encrypted (for example a salt shorter than 8 bytes); nothing is returned in clear.</exception>
    public static string Encrypt(string strPlain, string password)
    {
        if (!useSecure)
        {
            return strPlain;
        }

        try
        {
            var salt = GetIV();
            using var des = CreateCipher(password, salt);
            using var output = new MemoryStream();
            output.Write(salt);
            using (var crypto = new CryptoStream(output, des.CreateEncryptor(), CryptoStreamMode.Write, leaveOpen: true))
            {
                crypto.Write(Encoding.UTF8.GetBytes(strPlain));
                crypto.FlushFinalBlock();
            }

            return Convert.ToBase64String(output.GetBuffer(), 0, (int)output.Length);
        }
        catch (Exception e) when (e is not CryptographicException)
        {
            Debugger.LogWarning("Encrypt Exception: " + e.Message);
            throw new CryptographicException("Encrypt failed", e);
        }
        catch (CryptographicException e)
        {
            Debugger.LogWarning("Encrypt Exception: " + e.Message);
            throw;
        }
    }

    /// <summary>The plain text of an encrypted text.</summary>
    /// <exception cref="CryptographicException">The text is not an encrypted text of this pass phrase.</exception>
    public static string Decrypt(string strEncript, string password) =>
        TryDecrypt(strEncript, password, out var plain) ? plain : throw new CryptographicException("Decrypt failed");

    /// <summary>Decrypts without throwing; false (and nothing in <paramref name="plain"/>) when the text cannot be decrypted.</summary>
    public static bool TryDecrypt(string strEncript, string password, out string plain)
    {
        plain = string.Empty;
        if (!useSecure)
        {
            plain = strEncript;
            return true;
        }

        try
        {
            var bytes = Convert.FromBase64String(strEncript);
            var saltLength = GetIV().Length;
            if (bytes.Length < saltLength + KeySize)
            {
                throw new CryptographicException("Encrypted text too short");
            }

            var salt = bytes[..saltLength];
            using var des = CreateCipher(password, salt);
            using var decryptor = des.CreateDecryptor();
            var clear = decryptor.TransformFinalBlock(bytes, saltLength, bytes.Length - saltLength);
            plain = new UTF8Encoding(false, true).GetString(clear);
            return true;
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            Debugger.LogWarning("Decrypt Exception: " + e.Message);
            return false;
        }
    }

    public static byte[] GetIV() => Encoding.UTF8.GetBytes(strSalt);

    public static void CheckPasswordSet()
    {
        if (!hasSetPassword)
        {
            Debugger.LogWarning(PasswordWarning);
        }
    }

    private static DES CreateCipher(string password, byte[] salt)
    {
        if (salt.Length < KeySize)
        {
            throw new CryptographicException("The salt must be at least 8 bytes");
        }

        var des = DES.Create();
        des.Mode = CipherMode.CBC;
        des.Padding = PaddingMode.PKCS7;
        des.Key = DeriveKey(password, salt);
        des.IV = salt[..KeySize];
        return des;
    }

    // Every entry costs a derivation for its key and one for its value; the inputs rarely change.
    private static byte[] DeriveKey(string password, byte[] salt)
    {
        if (lastKey is { } last && last.Password == password && last.Salt.AsSpan().SequenceEqual(salt))
        {
            return last.Key;
        }

        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA1, KeySize);
        lastKey = (password, salt, key);
        return key;
    }

    private static void Reset()
    {
        useSecure = true;
        strPassword = SaveOptions.Current.SecurePrefsPassPhrase;
        strSalt = SaveOptions.Current.SecurePrefsSalt;
        hasSetPassword = false;
        lastKey = null;
    }
}
