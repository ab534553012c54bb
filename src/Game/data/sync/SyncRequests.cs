using System.Globalization;
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine.Services;

namespace Kelvane.Zombie.Service.Server;

/// <summary>Asks whether the device's progress is at least as far as the server's copy.</summary>
public class CheckTheHighestDataRequest : BaseRequest<CheckTheHighestDataResponse, CheckTheHighestDataRequest>
{
    public string userId;
    public string deviceID;
    public string gas;
    public int level;

    public CheckTheHighestDataRequest(string userId, string deviceId, int level, string gas)
    {
        this.userId = userId;
        deviceID = deviceId;
        this.level = level;
        this.gas = gas;
    }

    public override string Route => "checkTheHighestData";

    public override HTTPMethods Method => HTTPMethods.POST;

    public override bool RequireAuthorization => false;

    protected override void BeforeSend()
    {
        AddField("userID", userId);
        AddField("deviceID", deviceID);
        AddField("level", level);
        AddField("gas", gas);
    }
}

public class CheckTheHighestDataResponse : BaseResponse
{
    public string? statusCode { get; set; }
    public int code { get; set; }
    public HighestDataMessage? message { get; set; }
}

public class HighestDataMessage : BaseResponse
{
    public bool isHighest;
    public bool isError;
}

/// <summary>Fetches the server's copy of a player's progress.</summary>
public class PlayerDataRequest : BaseRequest<PlayerDataResponse, PlayerDataRequest>
{
    public string playerID;
    public string deviceID;

    public PlayerDataRequest(string playerID, string deviceID)
    {
        this.playerID = playerID;
        this.deviceID = deviceID;
    }

    public override string Route =>
        "playerdata/" + HTTPRequestManager.EscapeSegment(playerID) + "/" + HTTPRequestManager.EscapeSegment(deviceID);

    public override HTTPMethods Method => HTTPMethods.GET;

    protected override void BeforeSend()
    {
    }
}

/// <summary>Pushes the whole progress document with the player's and the device's identities.</summary>
public class PlayerSynchronizeRequest : BaseRequest<PlayerSynchronizeRespone, PlayerSynchronizeRequest>
{
    public const string ForcePushKey = "ForcePushDataToServer";
    public const string FacebookIdKey = "FB_ID";
    public const string FacebookEmailKey = "FB_EMAIL";

    public IPlayerData playerData;
    public RoomViewModelCollection roomCollection;
    public WeaponAndAbilityCollection weaponNAbilityCollection;
    public bool forcePush;

    public PlayerSynchronizeRequest(IPlayerData playerData, RoomViewModelCollection roomCollection, WeaponAndAbilityCollection weaponNAbilityCollection)
    {
        this.playerData = playerData;
        this.roomCollection = roomCollection;
        this.weaponNAbilityCollection = weaponNAbilityCollection;
    }

    public override string Route => "playerdata";

    public override HTTPMethods Method => HTTPMethods.POST;

    public override bool RequireAuthorization => false;

    // The loop's answer, every 16 s, costs the main thread nothing from the second on.
    protected override bool MapsAnswerOffTheMainThread => true;

    /// <summary>The document's field, first in the form.</summary>
    public const string DocumentField = "data";

    // One push is out at a time, so the document and the encoded form are written into buffers kept from one
    // push to the next; a push made while the kept form is still out gets a form of its own.
    private static readonly DocumentWriter Documents = new();
    private static readonly FormBody KeptBody = new(128 * 1024);

    /// <summary>The form's last field, the time of the push: written into the body without a text of its own.</summary>
    public const string LastTimePlayedField = "lastTimePlayed";

    private FormBody? body;
    private bool bodyLent;
    private long lastTimePlayed;

    /// <summary>Readies this request, its last transfer over, to push the progress as it stands again.</summary>
    public PlayerSynchronizeRequest Reuse(IPlayerData playerData, RoomViewModelCollection roomCollection, WeaponAndAbilityCollection weaponNAbilityCollection)
    {
        this.playerData = playerData;
        this.roomCollection = roomCollection;
        this.weaponNAbilityCollection = weaponNAbilityCollection;
        body = null;
        bodyLent = false;
        PrepareReuse();
        return this;
    }

    protected override void BeforeSend()
    {
        AddPlayTime(playerData.OtherInfo, KelvaneDateTime.NowTime);
        body = KeptBody.TryTake() ? KeptBody : NewBody();
        body.Add(DocumentField, Documents.Write(playerData, weaponNAbilityCollection, roomCollection).Span);
        AddField("deviceId", EngineServices.Device.UniqueIdentifier);
        if (Preferences.HasKey(FacebookIdKey))
        {
            AddField("facebookId", Preferences.GetString(FacebookIdKey));
        }

        if (Preferences.HasKey(FacebookEmailKey))
        {
            AddField("email", Preferences.GetString(FacebookEmailKey));
        }

        forcePush = Preferences.HasKey(ForcePushKey);
        AddField("forceUpdate", forcePush);
        AddField("userId", playerData.OtherInfo.PlayerID);
        lastTimePlayed = KelvaneDateTime.NowTicks;
        AddFields(body);
    }

    private void AddFields(FormBody to)
    {
        foreach (var field in form!)
        {
            to.Add(field.Key, field.Value);
        }

        Span<byte> ticks = stackalloc byte[20];
        lastTimePlayed.TryFormat(ticks, out var written, default, CultureInfo.InvariantCulture);
        to.Add(LastTimePlayedField, ticks[..written]);
    }

    protected override void FillBody(WebRequestMessage message)
    {
        // A repeated transfer of the same request carries the document as it stands then.
        if (bodyLent || body == null)
        {
            body = NewBody();
            body.Add(DocumentField, Documents.Write(playerData, weaponNAbilityCollection, roomCollection).Span);
            AddFields(body);
        }

        message.LentForm = body;
        bodyLent = true;
    }

    protected override void NotSent()
    {
        // No transport took the form: it is still this request's to hand back.
        body?.Return();
        body = null;
    }

    private static FormBody NewBody()
    {
        var fresh = new FormBody(KeptBody.Content.Length + 1024);
        fresh.TryTake();
        return fresh;
    }

    /// <summary>Adds the seconds since play started (or since the last push) to the play time.</summary>
    internal static void AddPlayTime(PlayerOtherInformation info, DateTime now)
    {
        // A start time that was never set, or a clock that went back, adds nothing.
        if (info.timeStartGame != DateTime.MinValue && now >= info.timeStartGame)
        {
            info.TotalTimePlayed += (now - info.timeStartGame).TotalSeconds;
        }

        info.timeStartGame = now;
    }
}

public class PlayerSynchronizeRespone : BaseResponse
{
    public const string SuccessStatus = "success";

    public string? statusCode { get; set; }
    public int code { get; set; }
    public string? message { get; set; }

    /// <summary>True when the server said it stored the push.</summary>
    public bool IsStored => string.Equals(statusCode, SuccessStatus, StringComparison.OrdinalIgnoreCase);
}

/// <summary>Sign-in of the older synchronisation interface; nothing sends it.</summary>
public class SigninSynchronizeRequest : BaseRequest<SigninSynchronizeRespone, SigninSynchronizeRequest>
{
    public override string Route => "signin";

    public override HTTPMethods Method => HTTPMethods.POST;

    protected override void BeforeSend()
    {
    }
}

public class SigninSynchronizeRespone : BaseResponse
{
    public string? statusCode { get; set; }
    public int code { get; set; }
}

/// <summary>Asks whether this device may push; sent only by a developer test component.</summary>
public class CheckAvailableToPushDataRequest : BaseRequest<CheckAvailableToPushDataResponse, CheckAvailableToPushDataRequest>
{
    public string userId;
    public string deviceID;

    public CheckAvailableToPushDataRequest(string userId, string deviceId)
    {
        this.userId = userId;
        deviceID = deviceId;
    }

    public override string Route =>
        "checkAvailableToPushData/" + HTTPRequestManager.EscapeSegment(userId) + "/" + HTTPRequestManager.EscapeSegment(deviceID);

    public override HTTPMethods Method => HTTPMethods.GET;

    public override bool RequireAuthorization => false;

    protected override void BeforeSend()
    {
    }
}

public class CheckAvailableToPushDataResponse : BaseResponse
{
    public string? statusCode { get; set; }
    public int code { get; set; }
    public bool message { get; set; }
}
