/*
 * Logs analytics events to the debug log instead of sending them anywhere, and counts shop
 * purchases by listening for the purchase-success event.
 */
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Shelter.Wiring;

namespace Kelvane.Zombie;

public enum AnalyticProvider
{
    Google = 0,
    Facebook = 1,
    Flury = 2,
    Adjust = 3,
}

public interface IGameAnalyticsService
{
    void LogEvent(string name);
}

public abstract class LocalAnalyticsService : IGameAnalyticsService
{
    /// <summary>
    /// GetType() yields the concrete class, so the empty subclasses differ only in their prefix:
    /// LogEvent("x") on the Google one logs "GoogleAnalyticsService: x".
    /// </summary>
    public void LogEvent(string name) => Kelvane.Debugger.Log(GetType().Name + ": " + name);
}

public class GoogleAnalyticsService : LocalAnalyticsService { }
public class FacebookAnalyticsService : LocalAnalyticsService { }
public class FluryAnalyticsService : LocalAnalyticsService { }
public class AdjustAnalyticsService : LocalAnalyticsService { }

/// <summary>Counts shop purchases for analytics.</summary>
public class ExtraInformationManager
{
    public int boughtItems;

    [PostConstruct]
    public void PostConstruct()
    {
        ServiceLocator.Set(this);
        // SignalManager must already be registered in ServiceLocator when this runs.
        ServiceLocator.Get<SignalManager>().dispatcher.AddListener(GameEvent.BuyAnItemSuccess, () => boughtItems++);
    }
}

public class LogActionService
{
}
