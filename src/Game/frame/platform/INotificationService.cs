namespace Kelvane.Zombie;

/// <summary>Local notifications that bring the player back while the game is in the background or closed.</summary>
public interface INotificationService
{
    /// <summary>Schedules a notification <paramref name="delay"/> seconds from now; a repeating one fires again every <paramref name="delay"/> seconds.</summary>
    void ShowMessage(int id, string message, string title, long delay, bool repeate);

    void CancelMessage(int id);

    void CancelAllMessage();
}

/// <summary>The ids the game schedules notifications under.</summary>
public enum NotificationID : byte
{
    LuckyTime = 1,
    CoffeTime = 2,
    RadioActive = 3,
    LastFortress = 4,
    BuildingTime = 6,
    BattleTime = 7,
    FreeChest = 8,
}
