using System.ComponentModel;
using System.Diagnostics;
using Shelter.Engine;
using Shelter.Engine.Services;

namespace Shelter.Desktop;

/// <summary>Opens http, https and mailto addresses with xdg-open, passing the address as one argument and never through a shell.</summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!IsOpenable(url, out var uri))
        {
            EngineLog.Warning($"Refused to open '{url}': only http, https and mailto addresses are opened.");
            return false;
        }

        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            EngineLog.Warning($"Could not open '{url}': {ex.Message}");
            return false;
        }
    }

    /// <summary>True for absolute http, https and mailto addresses.</summary>
    public static bool IsOpenable(string url, out Uri uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps || parsed.Scheme == Uri.UriSchemeMailto))
        {
            uri = parsed;
            return true;
        }

        uri = null!;
        return false;
    }
}
