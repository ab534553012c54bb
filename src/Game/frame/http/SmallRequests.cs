/*
 * Defines four small requests on top of BaseRequest, paired with the classes their answers are
 * mapped onto. A request supplies its route and HTTP method, and may override the authorization
 * need, the root address or the fields added in BeforeSend. DeviceInfoRequest is the one that adds
 * fields; the others leave BeforeSend empty.
 */
using Shelter.Engine.Services;

namespace Kelvane.HTTP;

/// <summary>Asks the game server for the newest app version.</summary>
public class AppVersionRequest : BaseRequest<AppVersionResponse, AppVersionRequest>
{
    public const string Platform = "android";

    /// <summary>
    /// Gives "appVersion/android". Authorization is left to the base class here, while the other
    /// three requests switch it off.
    /// </summary>
    public override string Route => "appVersion/" + Platform;

    public override HTTPMethods Method => HTTPMethods.GET;

    protected override void BeforeSend()
    {
    }
}

public class AppVersionResponse : BaseResponse
{
    /// <summary>
    /// When ResponseJson does the mapping, property names are the JSON keys, matched without regard
    /// to case, so renaming one loses its value.
    /// </summary>
    public string? statusCode { get; set; }
    public int code { get; set; }
    public Message? message { get; set; }

    public class Message : BaseResponse
    {
        /// <summary>
        /// ResponseJson accepts both the number 1.5 and the text "1.5" here.
        /// </summary>
        public float latestVersion { get; set; }
    }
}

/// <summary>The device description, sent once per install.</summary>
public class DeviceInfoRequest : BaseRequest<DeviceInfoRespone, DeviceInfoRequest>
{
    public const string OperatingSystemName = "Android";

    public override string Route => "deviceInfo";

    public override HTTPMethods Method => HTTPMethods.POST;

    public override bool RequireAuthorization => false;

    protected override void BeforeSend()
    {
        var device = EngineServices.Device;
        // A constant, whatever the device reports; the other three values are read from the device
        // when BeforeSend runs.
        AddField("sys_os", OperatingSystemName);
        AddField("sys_version", device.OperatingSystem);
        AddField("sys_name", device.DeviceName);
        AddField("sys_uid", device.UniqueIdentifier);
    }
}

public class DeviceInfoRespone : BaseResponse
{
    public string? statusCode { get; set; }
    public int code { get; set; }
    /// <summary>
    /// Plain text here, whereas AppVersionResponse expects an object under the same key.
    /// </summary>
    public string? message { get; set; }
}

/// <summary>An outside geo-IP lookup; nothing sends it.</summary>
public class GeoRequest : BaseRequest<GeoRespone, GeoRequest>
{
    // Never sent; the address is a reserved name so a stray send cannot leave the machine.
    public const string GeoServiceRoot = "https://geoip.invalid/";

    public override string Route => "json";

    public override HTTPMethods Method => HTTPMethods.GET;

    public override bool RequireAuthorization => false;

    public override string? CustomRoot => GeoServiceRoot;

    protected override void BeforeSend()
    {
    }
}

public class GeoRespone : BaseResponse
{
    public string? ip { get; set; }
    public string? country_code { get; set; }
    public string? country_name { get; set; }
    public string? region_code { get; set; }
    public string? region_name { get; set; }
    public string? city { get; set; }
    public string? time_zone { get; set; }

    /// <summary>
    /// Null values print as nothing, giving "[GeoRequest: ip=, City=]" for an empty answer.
    /// </summary>
    public override string ToString() => $"[GeoRequest: ip={ip}, City={city}]";
}

/// <summary>A reachability ping of the game server; nothing sends it.</summary>
public class PingRequest : BaseRequest<PingRespone, PingRequest>
{
    public override string Route => "synchronize/ping";

    public override HTTPMethods Method => HTTPMethods.GET;

    public override bool RequireAuthorization => false;

    protected override void BeforeSend()
    {
    }
}

public class PingRespone : BaseResponse
{
    public string? status { get; set; }
}
