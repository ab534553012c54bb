using System.Text.Json.Nodes;
using Shelter.Engine.Services;

namespace Kelvane.Zombie;

/// <summary>
/// The device as the game server knows it. The operating-system name is the platform the server keeps
/// progress for; version, name and identifier are the machine's.
/// </summary>
public sealed record DeviceDescription(string SysOs, string SysVersion, string SysName, string SysUid)
{
    public const string PlatformName = "Android";

    public static DeviceDescription Current()
    {
        var device = EngineServices.Device;
        return new DeviceDescription(PlatformName, device.OperatingSystem, device.DeviceName, device.UniqueIdentifier);
    }

    /// <summary>The form fields of the device-info request, in their order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> FormFields() => new KeyValuePair<string, string>[]
    {
        new("sys_os", SysOs),
        new("sys_version", SysVersion),
        new("sys_name", SysName),
        new("sys_uid", SysUid),
    };

    /// <summary>The text of the "systemInfo.json" entry.</summary>
    public string ToSystemInfoJson() => new JsonObject
    {
        ["sys_os"] = SysOs,
        ["sys_uid"] = SysUid,
        ["sys_version"] = SysVersion,
        ["sys_name"] = SysName,
    }.ToJsonString();
}
