/*
 * Builds the addresses of an older synchronisation server, describes the device as a small JSON
 * object, and wraps a request for a player's data. Url joins the host and route constants by plain
 * concatenation, so it relies on where their slashes stand.
 */
using System.Text;
using System.Text.Json;
using Kelvane.Zombie.Model;
using Shelter.Engine.Services;

namespace Kelvane.Zombie.Service.Server;

/// <summary>Routes of the older synchronisation server; nothing in the game calls it.</summary>
public static class Constants
{
    // Loopback so that a stray call of the older interface never leaves the machine.
    public const string HOST = "http://127.0.0.1:8080/";
    /// <summary>
    /// Routes end in a slash and start without one, because HOST already ends in one. An account
    /// can then be appended directly: GAMEDATA with "ab" gives synchronize/getPlayerData/ab.
    /// </summary>
    public const string SIGNIN = "signin/";
    public const string VERSION = "synchronize/gameversion/";
    public const string GAMEDATA = "synchronize/getPlayerData/";
    public const string CREATEACCOUNT = "synchronize/createAccount/";
    public const string UPDATEPLAYERDATA = "synchronize/updatePlayerData/";
    public const string UPDATEBONUS = "synchronize/updateBonus/";
    public const string UPDATEINFO = "synchronize/updateOtherInfor/";
    public const string UPDATECAR = "synchronize/updateCar/";
    public const string UPDATETAB = "synchronize/updateTap/";
    public const string UPDATEROOM = "synchronize/updateRoom/";
    public const string ROOMDATA = "synchronize/getRoomData/";
    public const string ROOMID = "roomid";
}

public static class Url
{
    public static string login() => Constants.HOST + Constants.SIGNIN;
    public static string checkVersion() => Constants.HOST + Constants.VERSION;
    /// <summary>
    /// The account is the only variable part of the address, so it goes through EscapeSegment
    /// before it becomes a path segment; getRoomData does the same.
    /// </summary>
    public static string gameData(string account) => Constants.HOST + Constants.GAMEDATA + Kelvane.HTTP.HTTPRequestManager.EscapeSegment(account);
    public static string createAccount() => Constants.HOST + Constants.CREATEACCOUNT;
    public static string updateGameData() => Constants.HOST + Constants.UPDATEPLAYERDATA;
    public static string updateBonus() => Constants.HOST + Constants.UPDATEBONUS;
    public static string updateAccount() => Constants.HOST + Constants.UPDATEINFO;
    public static string updateCar() => Constants.HOST + Constants.UPDATECAR;
    public static string updateTap() => Constants.HOST + Constants.UPDATETAB;
    public static string updateRoom() => Constants.HOST + Constants.UPDATEROOM;
    public static string getRoomData(string account) => Constants.HOST + Constants.ROOMDATA + Kelvane.HTTP.HTTPRequestManager.EscapeSegment(account);
}

public static class CloudDataConverter
{
    public static string ConvertPlayerData(IPlayerData playerData) => string.Empty;

    public static string ConvertRoomData(RoomViewModelCollection rooms) => string.Empty;

    public static string GetSystemInfo()
    {
        var device = EngineServices.Device;
        // 256 is only the starting capacity; the buffer grows when the device's texts need more.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        // The block must close before the buffer is read: the JSON writer holds its output back
        // until it is flushed, and disposing it does that.
        using (var writer = new Utf8JsonWriter(buffer, ProgressDocument.WriterOptions))
        {
            writer.WriteStartObject();
            // The system name is a fixed text, while the three values after it are read from the
            // device.
            writer.WriteString("OS", "Android");
            writer.WriteString("Version", device.OperatingSystem);
            writer.WriteString("Name", device.DeviceName);
            writer.WriteString("DeviceID", device.UniqueIdentifier);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

/// <summary>The older pull wrapper; nothing calls it.</summary>
public class SychronizeProcess
{
    /// <summary>
    /// Starts as an empty response, so a reader finds an object here even before Start is called.
    /// </summary>
    public PlayerDataResponse playerDataResponse = new();

    public void Start(string playerID, string deviceID)
    {
        // Replaced before the request goes out, so what an earlier call left here is not taken for
        // the new player's data.
        playerDataResponse = new PlayerDataResponse();
        new PlayerDataRequest(playerID, deviceID).Send().Success(_ => { });
    }
}
