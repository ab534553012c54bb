using Kelvane.Zombie;
using Shelter.Engine;

namespace Kelvane.Utils.Notificiation;

/// <summary>
/// The calls the game makes on the notification plug-in. Delays are seconds here and milliseconds at the
/// plug-in, which schedules relative to the moment of the call.
/// </summary>
public static class LocalNotification
{
    public const string SmallIcon = "notify_icon_small";

    public static string fullClassName = typeof(DesktopNotificationPlugin).FullName!;
    public static string mainActivityClassName = "Shelter.Desktop";

    static LocalNotification() => GameStatics.Register(() => Plugin = new DesktopNotificationPlugin());

    public enum NotificationExecuteMode
    {
        Inexact = 0,
        Exact = 1,
        ExactAndAllowWhileIdle = 2,
    }

    /// <summary>The plug-in's manager class; on the desktop a stand-in that records what is scheduled.</summary>
    public static INotificationPlugin Plugin { get; set; } = new DesktopNotificationPlugin();

    public static void SendNotification(int id, long delay, string title, string message, Color bgColor, bool sound, bool vibrate,
        bool lights, string bigIcon, NotificationExecuteMode executeMode)
    {
        Plugin.SetNotification(id, delay * 1000, title, message, message, Flag(sound), Flag(vibrate), Flag(lights), bigIcon, SmallIcon,
            ToInt(bgColor), (int)executeMode, mainActivityClassName);
    }

    public static void SendNotification(int id, TimeSpan delay, string title, string message) =>
        SendNotification(id, (long)delay.TotalSeconds, title, message, Color.White, true, true, true, string.Empty, NotificationExecuteMode.Inexact);

    public static void SendRepeatingNotification(int id, long delay, long timeout, string title, string message, Color bgColor, bool sound,
        bool vibrate, bool lights, string bigIcon)
    {
        Plugin.SetRepeatingNotification(id, delay * 1000, title, message, message, timeout * 1000, Flag(sound), Flag(vibrate), Flag(lights),
            bigIcon, SmallIcon, ToInt(bgColor), mainActivityClassName);
    }

    public static void CancelNotification(int id) => Plugin.CancelNotification(id);

    public static void CancelAllNotifications() => Plugin.CancelAll();

    /// <summary>Red x 65536 + green x 256 + blue; alpha is dropped.</summary>
    public static int ToInt(Color color) => (Byte(color.R) * 65536) + (Byte(color.G) * 256) + Byte(color.B);

    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    private static int Flag(bool value) => value ? 1 : 0;
}

/// <summary>The four operations of the notification plug-in, with the plug-in's own argument order.</summary>
public interface INotificationPlugin
{
    void SetNotification(int id, long delayMilliseconds, string title, string message, string ticker, int sound, int vibrate, int lights,
        string bigIcon, string smallIcon, int bgColor, int executeMode, string activity);

    void SetRepeatingNotification(int id, long delayMilliseconds, string title, string message, string ticker, long repeatMilliseconds,
        int sound, int vibrate, int lights, string bigIcon, string smallIcon, int bgColor, string activity);

    void CancelNotification(int id);

    void CancelAll();
}
