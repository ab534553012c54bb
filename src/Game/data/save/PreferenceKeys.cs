using System.Globalization;
using Kelvane.Big;
using Kelvane.Utils;
using Shelter.Engine.Services;

namespace Kelvane.Zombie.Model;

/// <summary>
/// Every preference key of the game's data and start-up code, with its encoding. Numbers stored as
/// text use the invariant culture, so a change of the device's language never changes what reads back.
/// </summary>
public static class PreferenceKeys
{
    public const string FirstLoadFlatBuffers = "FirstLoadFlatBuffers";
    public const string Version2Data = "version2_data";
    public const string AllowUsingServerData = "AllowUsingServerData";
    public const string BlueprintVerified = "blueprint_verified";
    public const string PlayerLevel = "player_level";
    public const string PlayerGas = "player_gas";
    public const string GameCenterId = "game_center_id";
    public const string FirstTimeLoginToGameCenter = "FirstTimeLoginToGameCenter";
    public const string ForcePushDataToServer = "ForcePushDataToServer";
    public const string SendDeviceInfo = "send_device_info";
    public const string CurrentTime = "CurrentTime";
    public const string PauseTimeDelay = "pauseTimeDelay";
    public const string Sfx = "SFX";
    public const string Rated = "Rated";
    public const string Token = "Token";
    public const string GameApiCachePrefix = "game-api-cache ";
    public const string FacebookId = "FB_ID";
    public const string FacebookEmail = "FB_EMAIL";
    public const string FacebookFirstName = "FB_FIRST_NAME";
    public const string FacebookLastName = "FB_LAST_NAME";

    public const string SfxOn = "ON";
    public const string SfxOff = "OFF";

    private static IPreferences Store => Preferences.Current;

    /// <summary>Non-zero once the local save lives in the FlatBuffers files.</summary>
    public static bool IsFlatBuffersSave => Store.GetInt(FirstLoadFlatBuffers, 0) != 0;

    public static void MarkFlatBuffersSave() => Store.SetInt(FirstLoadFlatBuffers, 1);

    public static bool HasVersion2Data => Store.HasKey(Version2Data);

    public static void MarkVersion2Data() => Store.SetInt(Version2Data, 1);

    public static bool HasAllowUsingServerData => Store.HasKey(AllowUsingServerData);

    public static void SetAllowUsingServerData() => Store.SetInt(AllowUsingServerData, 1);

    public static void DeleteAllowUsingServerData() => Store.DeleteKey(AllowUsingServerData);

    public static void MarkBlueprintVerified() => Store.SetInt(BlueprintVerified, 1);

    public static int GetPlayerLevel() => Store.GetInt(PlayerLevel, 0);

    public static void SetPlayerLevel(int level) => Store.SetInt(PlayerLevel, level);

    /// <summary>The lifetime gas last stored on pause; zero when absent or not a number.</summary>
    public static BigDouble GetPlayerGas() =>
        BigDouble.TryParse(Store.GetString(PlayerGas, "0"), out var gas) ? gas : BigDouble.ZERO;

    public static void SetPlayerGas(BigDouble totalLifeTimeGas) => Store.SetString(PlayerGas, totalLifeTimeGas.ToString());

    public static bool HasGameCenterId => Store.HasKey(GameCenterId);

    public static string GetGameCenterId() => Store.GetString(GameCenterId, string.Empty);

    public static void SetGameCenterId(string id) => Store.SetString(GameCenterId, id);

    public static bool HasFirstTimeLoginToGameCenter => Store.HasKey(FirstTimeLoginToGameCenter);

    public static void MarkFirstTimeLoginToGameCenter() => Store.SetInt(FirstTimeLoginToGameCenter, 1);

    public static bool HasForcePushDataToServer => Store.HasKey(ForcePushDataToServer);

    public static void SetForcePushDataToServer() => Store.SetInt(ForcePushDataToServer, 1);

    public static void DeleteForcePushDataToServer() => Store.DeleteKey(ForcePushDataToServer);

    public static bool HasSentDeviceInfo => Store.HasKey(SendDeviceInfo);

    public static void MarkDeviceInfoSent() => Store.SetInt(SendDeviceInfo, 1);

    /// <summary>A packed date-time stored as decimal text; null when absent, "0" or not a number.</summary>
    public static long? GetTimestamp(string key) =>
        long.TryParse(Store.GetString(key, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var packed) && packed != 0
            ? packed
            : null;

    public static void SetTimestamp(string key, long packed) => Store.SetString(key, packed.ToString(CultureInfo.InvariantCulture));

    /// <summary>Sound effects are on unless switched off.</summary>
    public static bool IsSfxOn => Store.GetString(Sfx, SfxOn) != SfxOff;

    public static void SetSfx(bool on) => Store.SetString(Sfx, on ? SfxOn : SfxOff);

    public static int GetRated() => Store.GetInt(Rated, 0);

    public static void SetRated(int rated) => Store.SetInt(Rated, rated);

    /// <summary>The game server's access token, kept in the encrypted store and read from there; "" when none.</summary>
    public static string GetToken() => SecurePlayerPrefs.GetString(Token, string.Empty);

    public static void SetToken(string token) => SecurePlayerPrefs.SetString(Token, token);

    public static string GetCachedResponse(string cacheName) => Store.GetString(GameApiCachePrefix + cacheName, string.Empty);

    public static void SetCachedResponse(string cacheName, string text) => Store.SetString(GameApiCachePrefix + cacheName, text);

    /// <summary>The social-network id, or null when none was stored.</summary>
    public static string? GetFacebookId() => Store.HasKey(FacebookId) ? Store.GetString(FacebookId) : null;

    public static string? GetFacebookEmail() => Store.HasKey(FacebookEmail) ? Store.GetString(FacebookEmail) : null;
}
