/*
 * Reads four form fields that describe a device and saves them as one DeviceDescription, with a
 * faulty form logged and refused before the store is touched.
 */
using Shelter.Server.Http;
using Shelter.Server.Storage;

namespace Shelter.Server.Routes;

/// <summary>The device description each install sends once.</summary>
internal static class DeviceInfoRoutes
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("deviceInfo", SaveDeviceInfo);
    }

    private static async Task<IResult> SaveDeviceInfo(HttpRequest request, IDeviceStore devices, ILoggerFactory logs)
    {
        var (form, refusal) = await RequestForm.ReadAsync(request);
        if (form is null)
        {
            return refusal!;
        }

        var os = form.Text("sys_os");
        var version = form.Text("sys_version");
        var name = form.Text("sys_name");
        var uid = form.Id("sys_uid");
        // The reads above do not stop at a fault but leave it in form.Problem, so this one test
        // covers all four and must stay ahead of the save.
        if (form.Problem is { } problem)
        {
            logs.CreateLogger(ServerLog.Devices).LogInformation("Refused a device description: {Problem}", problem);
            return Answer.BadRequest(problem);
        }

        await devices.SaveAsync(new DeviceDescription(uid, os, version, name));
        return Answer.Message("Device info stored");
    }
}
