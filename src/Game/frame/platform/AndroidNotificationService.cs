/*
 * Turns the game's notification calls into LocalNotification calls with a fixed look, choosing the
 * repeating or the one-time form by a flag. The id given when showing a message is the one to
 * cancel it by.
 */
using Kelvane.Utils.Notificiation;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Schedules notifications through the notification plug-in, white, with sound and lights and without vibration.</summary>
public class AndroidNotificationService : INotificationService
{
    public const string BigIcon = "app_icon";

    [PostConstruct]
    public void PostContruct()
    {
    }

    public void ShowMessage(int id, string message, string title, long delay, bool repeate)
    {
        if (repeate)
        {
            // The delay is passed twice, so the first wait and the repeat interval are equal.
            LocalNotification.SendRepeatingNotification(id, delay, delay, title, message, Color.White, true, false, true, BigIcon);
        }
        else
        {
            LocalNotification.SendNotification(id, delay, title, message, Color.White, true, false, true, BigIcon,
                LocalNotification.NotificationExecuteMode.Inexact);
        }
    }

    public void CancelMessage(int id) => LocalNotification.CancelNotification(id);

    public void CancelAllMessage() => LocalNotification.CancelAllNotifications();
}
