using System.Globalization;
using Kelvane.Zombie.Common;
using Shelter.Engine;
using Shelter.Engine.Services;

namespace Kelvane.Utils;

/// <summary>The game's bridge to the platform: its version, sharing and the store page.</summary>
public sealed class NativePlatform
{
    private static NativePlatform? _instance;

    static NativePlatform() => Kelvane.Zombie.GameStatics.Register(() =>
    {
        _instance = null;
        VersionNameOverride = null;
    });

    private NativePlatform()
    {
    }

    public static NativePlatform Instance => _instance ??= new NativePlatform();

    public const string LinkNotOpenedNotice = "No browser or mail program could be opened here.";

    /// <summary>
    /// Opens a web or mail address for a button the player pressed; when nothing can open it the player is told,
    /// instead of the button seeming to do nothing. False when it was not opened.
    /// </summary>
    public static bool OpenLink(string url)
    {
        if (EngineServices.UrlOpener.Open(url))
        {
            return true;
        }

        if (ServiceLocator.IsSet<Kelvane.Zombie.SignalManager>())
        {
            ServiceLocator.Get<Kelvane.Zombie.SignalManager>().dispatcher.Dispatch(GameEvent.ShowIngameNotification, LinkNotOpenedNotice);
        }

        return false;
    }

    /// <summary>Stands in for the installed version name in tests of the version check.</summary>
    internal static string? VersionNameOverride { get; set; }

    /// <summary>The version name, "major.minor" of the game's assembly, so that it reads as a decimal number.</summary>
    public string GetAppVersion() => GetAndroidVersionName();

    public string GetAndroidVersionName()
    {
        if (VersionNameOverride != null)
        {
            return VersionNameOverride;
        }

        var version = typeof(NativePlatform).Assembly.GetName().Version ?? new Version(1, 0);
        return version.Major.ToString(CultureInfo.InvariantCulture) + "." + version.Minor.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The build number of the game's assembly.</summary>
    public int GetAndroidVersionCode() => Math.Max(0, typeof(NativePlatform).Assembly.GetName().Version?.Build ?? 0);

    public string GetFullImagePath(string fileName) => Path.Combine(EngineServices.DataFolder, fileName + ".png");

    /// <summary>
    /// The desktop has no share sheet: the link that comes with the text is opened in the browser, which is
    /// where the player shares it from.
    /// </summary>
    public void Share(string shareText, string imagePath, string url, string subject)
    {
        if (string.IsNullOrEmpty(url))
        {
            EngineLog.Info("Nothing to share on the desktop without a link: " + subject);
            return;
        }

        OpenLink(url);
    }

    /// <summary>Opens the game's page in the store.</summary>
    public bool OpenStorePage() => OpenLink(ZombieGameConstant.GooglePlayStoreLink);
}
