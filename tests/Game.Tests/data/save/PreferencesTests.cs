/*
 * Tests the encrypted preferences of SecurePlayerPrefs and the named settings of PreferenceKeys
 * over an in-memory store. The constructor puts that store and a warning collector into static
 * services, so the tests share process-wide state that has to be put back after each of them.
 * Values go in through the public calls and are then checked in the raw store, where
 * DecryptIndependently opens them without using the code under test.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kelvane;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine.Services;
using Shelter.Game.Tests.Data.Model;

namespace Shelter.Game.Tests.Data.Save;

/// <summary>
/// Naming IDisposable here binds the interface to the Dispose declared below, which hides the one
/// of the base class, so the runner calls this one.
/// </summary>
public class PreferencesTests : StaticsReset, IDisposable
{
    /// <summary>
    /// Fifteen ASCII characters, hence the 15 in the slices and expected lengths below. Changing
    /// its length means changing those too.
    /// </summary>
    private const string Salt = "Trombaxel@WepHK";
    private const string PassPhrase = "Quimbrelt@OxwardPinch63";

    private readonly OpenPreferences store = new();
    private readonly List<string> warnings = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the target that was in
    /// place before the constructor replaces it.
    /// </summary>
    private readonly Action<object?> oldWarning = Debugger.LogWarningTarget;

    public PreferencesTests()
    {
        EngineServices.Preferences = store;
        Debugger.LogWarningTarget = m => warnings.Add(m?.ToString() ?? string.Empty);
    }

    public new void Dispose()
    {
        Debugger.LogWarningTarget = oldWarning;
        base.Dispose();
    }

    [Fact]
    public void EntriesAreEncryptedAlikeEachTimeAndReadBack()
    {
        SecurePlayerPrefs.Initialize(PassPhrase, Salt);
        SecurePlayerPrefs.SetString("Token", "abc123");

        Assert.True(SecurePlayerPrefs.HasKey("Token"));
        Assert.Equal("abc123", SecurePlayerPrefs.GetString("Token"));
        // Key names are encrypted as well, so a lookup works only if the same name gives the same
        // text each time.
        Assert.Equal(SecurePlayerPrefs.Encrypt("Token", PassPhrase), SecurePlayerPrefs.Encrypt("Token", PassPhrase));
        var (key, value) = Assert.Single(store.Entries);
        Assert.False(store.HasKey("Token"));
        Assert.Equal("abc123", DecryptIndependently(value));
        Assert.Equal("Token", DecryptIndependently(key));
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("", 15 + 8)]
    [InlineData("1234567", 15 + 8)]
    [InlineData("12345678", 15 + 16)]
    public void AnEncryptedTextIsTheSaltFollowedByWholeCipherBlocks(string plain, int length)
    {
        var bytes = Convert.FromBase64String(SecurePlayerPrefs.Encrypt(plain, PassPhrase));

        Assert.Equal(length, bytes.Length);
        Assert.Equal(Encoding.UTF8.GetBytes(Salt), bytes[..15]);
    }

    [Fact]
    public void MissingOrUnreadableEntriesGiveTheDefaultNeverTheStoredText()
    {
        Assert.Equal("", SecurePlayerPrefs.GetString("never"));
        Assert.Equal("fallback", SecurePlayerPrefs.GetString("never", "fallback"));
        Assert.Equal("fallback", SecurePlayerPrefs.Decrypt(SecurePlayerPrefs.GetRowString("never", "fallback"), PassPhrase));
        Assert.Contains(SecurePlayerPrefs.PasswordWarning, warnings);

        SecurePlayerPrefs.SetString("n", "abc");
        // The entry decrypts well, but "abc" is not a number, so the given default comes back.
        Assert.Equal(7, SecurePlayerPrefs.GetInt("n", 7, true));
        // Writes under the encrypted name, so the entry is found but its value cannot be decoded:
        // without spaces it has 14 letters, and Base64 needs a multiple of four.
        store.SetString(SecurePlayerPrefs.Encrypt("n", PassPhrase), "not a cipher text");
        Assert.Equal("", SecurePlayerPrefs.GetString("n"));
        Assert.False(SecurePlayerPrefs.TryDecrypt("not a cipher text", PassPhrase, out var plain));
        Assert.Equal("", plain);
        Assert.Throws<CryptographicException>(() => SecurePlayerPrefs.Decrypt(SecurePlayerPrefs.Encrypt("x", PassPhrase), "other phrase"));

        SecurePlayerPrefs.DeleteKey("n");
        Assert.False(SecurePlayerPrefs.HasKey("n"));
    }

    [Fact]
    public void OtherPhrasesDoNotFindOldEntriesAndAFailedEncryptionStoresNothing()
    {
        SecurePlayerPrefs.SetInt("count", 5);
        SecurePlayerPrefs.Initialize("another pass phrase", "another salt");
        // The new phrase and salt encrypt the name differently, so the lookup misses the old
        // entry.
        Assert.False(SecurePlayerPrefs.HasKey("count"));

        // Five bytes are fewer than the eight that DecryptIndependently takes from the salt as the
        // initialization vector. Encryption must throw before the store is touched.
        SecurePlayerPrefs.Initialize(PassPhrase, "short");
        Assert.Throws<CryptographicException>(() => SecurePlayerPrefs.SetString("secret", "in clear?"));
        Assert.DoesNotContain(store.Entries, e => e.Value.Contains("in clear?"));
    }

    [Fact]
    public void NumbersAreTextInOneCultureWhateverTheDevicesCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes 1.5 as 1,5, so formatting or parsing with the current culture would show
        // up here.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            SecurePlayerPrefs.SetFloat("ratio", 1.5f);
            PreferenceKeys.SetPlayerGas(new BigDouble(1.25, 40));

            Assert.Equal("1.5", SecurePlayerPrefs.GetString("ratio"));
            Assert.Equal(1.5f, SecurePlayerPrefs.GetFloat("ratio"));
            // Gas is read from the store directly, under its plain key and as plain text, unlike
            // the ratio above.
            Assert.Equal("1.25E+40", store.GetString(PreferenceKeys.PlayerGas));
            Assert.Equal(new BigDouble(1.25, 40), PreferenceKeys.GetPlayerGas());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void TheTokenIsWrittenAndReadThroughTheEncryptedStore()
    {
        Assert.Equal("", PreferenceKeys.GetToken());
        PreferenceKeys.SetToken("t0k3n");

        Assert.Equal("t0k3n", PreferenceKeys.GetToken());
        Assert.False(store.HasKey(PreferenceKeys.Token));
    }

    [Fact]
    public void PlainKeysReadTheirDefaultsWhenAbsent()
    {
        Assert.False(PreferenceKeys.IsFlatBuffersSave);
        Assert.Null(PreferenceKeys.GetTimestamp(PreferenceKeys.CurrentTime));
        // A stored "0" counts as no timestamp, just like a missing entry.
        store.SetString(PreferenceKeys.CurrentTime, "0");
        Assert.Null(PreferenceKeys.GetTimestamp(PreferenceKeys.CurrentTime));
        Assert.True(PreferenceKeys.IsSfxOn);
        Assert.Equal(BigDouble.ZERO, PreferenceKeys.GetPlayerGas());

        PreferenceKeys.MarkFlatBuffersSave();
        // A negative timestamp is a real value and must come back unchanged, so absence cannot be
        // tested with a sign check.
        PreferenceKeys.SetTimestamp(PreferenceKeys.PauseTimeDelay, -8585000000000000000);
        PreferenceKeys.SetSfx(false);
        Assert.Equal(1, store.GetInt(PreferenceKeys.FirstLoadFlatBuffers));
        Assert.Equal(-8585000000000000000, PreferenceKeys.GetTimestamp(PreferenceKeys.PauseTimeDelay));
        Assert.Equal("OFF", store.GetString(PreferenceKeys.Sfx));
    }

    /// <summary>
    /// Splits the text into 15 bytes of salt and the cipher text, derives an 8-byte DES key from
    /// the phrase with 555 rounds of PBKDF2 over SHA-1, and uses the first 8 salt bytes as the
    /// initialization vector. A change to any of these in the encryption makes existing entries
    /// unreadable, and this method then fails.
    /// </summary>
    private static string DecryptIndependently(string text)
    {
        var bytes = Convert.FromBase64String(text);
        var salt = bytes[..15];
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(PassPhrase), salt, 555, HashAlgorithmName.SHA1, 8);
        using var des = DES.Create();
        des.Key = key;
        return Encoding.UTF8.GetString(des.DecryptCbc(bytes[15..], salt[..8], PaddingMode.PKCS7));
    }

    /// <summary>
    /// Exposes the stored pairs as text, so that tests can look at the raw keys and values.
    /// </summary>
    private sealed class OpenPreferences : MemoryPreferences
    {
        public IEnumerable<KeyValuePair<string, string>> Entries => Values.Select(v => new KeyValuePair<string, string>(v.Key, v.Value.ToString()!));
    }
}
