using System.Collections;
using System.Globalization;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for a recorded run of the spending log, registered only while cheats are allowed:
/// "spend" (a diamond chest, a yolo boost, a lucky-wheel spin and coffee time, each paid in diamonds when the wallet
/// holds them and raised as the spending flows raise it) and "logstatus" (a banner with the records pending and
/// those the log file holds).
/// </summary>
public static class TelemetryDevSteps
{
    public static void RegisterIfAllowed(LogActionService log)
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("spend", _ => Spend());
        DevScriptSteps.Register("logstatus", _ =>
        {
            var save = SaveGame.Instance;
            var file = save.Exists(LogActionService.LOG_FILE)
                ? "file holds " + (save.Load<List<LogActionData>>(LogActionService.LOG_FILE)?.Count ?? 0).ToString(CultureInfo.InvariantCulture)
                : "no file";
            ServiceLocator.Get<SignalManager>().dispatcher.Dispatch(GameEvent.ShowIngameNotification,
                "Spending log: " + log.logActionCollection.Count.ToString(CultureInfo.InvariantCulture) + " pending, " + file);
            return null;
        });
    }

    private static IEnumerator? Spend()
    {
        var signals = ServiceLocator.Get<SignalManager>();
        Pay(signals, 30);
        signals.dispatcher.Dispatch(GameEvent.BuyAnItemSuccess, new ItemData
        {
            ID = 200,
            Description = "Rare chest",
            paymentType = PaymentType.Diamond,
            ItemType = ItemType.Chest,
            ItemValue = 2,
            Price = 30,
        });
        foreach (var (evt, price) in new[]
                 {
                     (GameEvent.YoloBoostByDiamond, 25),
                     (GameEvent.LuckyWheelDiamond, 15),
                     (GameEvent.CoffeeTimeActivatedByDiamond, 5),
                 })
        {
            Pay(signals, price);
            signals.dispatcher.Dispatch(evt, price);
        }

        return null;
    }

    private static void Pay(SignalManager signals, int diamonds)
    {
        if (signals.playerData.Detail.diamond >= diamonds)
        {
            signals.changeDiamondSignal.Dispatch(new BigDouble(-diamonds));
        }
    }
}
