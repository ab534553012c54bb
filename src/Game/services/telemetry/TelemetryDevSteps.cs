using System.Collections;
using System.Globalization;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for a recorded run of the spending log, registered only while cheats are allowed:
/// "spend" (a diamond chest and a lucky-wheel spin, paid in diamonds when the wallet holds them and raised as those
/// flows will raise them), "coffeediamond" (the diamond button of the open coffee-time popup) and "logstatus" (a banner with the records pending and those the log file holds).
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
        DevScriptSteps.Register("coffeediamond", _ =>
        {
            ServiceLocator.Get<CoffeeTimeStartPopupMediator>().view.btnRefillWithDiamond.Click();
            return null;
        });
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
                     (GameEvent.LuckyWheelDiamond, 15),
                 })
        {
            Pay(signals, price);
            signals.dispatcher.Dispatch(evt, price);
        }

        return null;
    }

    private static void Pay(SignalManager signals, int diamonds)
    {
        if (Wallet.CoversDiamonds(signals.playerData, new BigDouble(diamonds)))
        {
            signals.changeDiamondSignal.Dispatch(new BigDouble(-diamonds));
        }
    }
}
