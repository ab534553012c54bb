/*
 * Proves the soak's checks from both sides: a game left alone on the main screen must break none,
 * and each planted fault must be reported under its own name. A fault test checks the untouched
 * game, changes it through its live services, runs four more game seconds and matches the message.
 * The expected text joins an entry's name in SoakInvariants with what that check found, so
 * rewording either there means changing it here.
 */
using Kelvane;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Offers;

namespace Shelter.Game.Tests.Soak;

/// <summary>The soak's invariants hold on a quiet main screen and each catches the fault it is there for.</summary>
public sealed class SoakInvariantTests
{
    /// <summary>
    /// The key picks a case in the switch below; a key without one plants nothing and fails at
    /// Assert.NotNull.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "hud", "on the quiet main screen every unlocked HUD button is shown: unlocked but not on screen: " },
        { "cheats", "cheats are off in a normal start" },
        { "next day", "no developer control is shown: the special offers' \"Next day\" button is shown" },
        { "moving on", "a finished moving on is paid" },
        { "error", "nothing is logged as an error: logged \"soak probe\"" },
        { "highlight", "no lesson highlight is drawn over a popup that does not hold its control: the highlight on 'GameRoot/UI/" },
    };

    [Fact]
    public void AQuietMainScreenBreaksNone()
    {
        using var player = SoakPlayer.PastTheTutorial(1);
        player.Start();
        Assert.Null(player.WaitAndCheck(SoakState.SettleSeconds + 1));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultIsCaughtAndNamed(string fault, string message)
    {
        using var player = SoakPlayer.PastTheTutorial(1);
        player.Start();
        // One second is under SettleSeconds, so the settling checks stay silent here; this rules
        // out errors or cheats present before the fault.
        Assert.Null(player.WaitAndCheck(1));
        switch (fault)
        {
            case "hud":
                ServiceLocator.Get<ButtonController>().OpenAllButton(false);
                break;
            case "cheats":
                GlobalSettings.allowCheat = true;
                break;
            case "next day":
                ServiceLocator.Get<IPopupController>().Open(GamePopup.SaleOff);
                player.Run.Host.World.FindObjectOfType<SaleOffPopUpView>()!.btnGoToNextDay.Node.SetActive(true);
                break;
            case "moving on":
                // A moving on counts itself when it starts and marks its rewards pending until its summary pays them.
                player.Run.Player.OtherInfo.LifeTimeMovingOnFinished++;
                PendingMovingOnReward.Mark(player.Run.Get<ISaveGame>(), player.Run.Player);
                break;
            case "error":
                Debugger.LogError("soak probe");
                break;
            case "highlight":
                // A lesson's ring on a HUD button that keeps drawing, as none stepped aside for popups once.
                var shop = ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.Upgrade)!.buttonObj;
                Shelter.Engine.Templates.Instantiate(TutorialResourceConfig.FXCircleButtonBlink, shop).GetComponent<TutorialHighlight>()!.Enabled = false;
                ServiceLocator.Get<IPopupController>().Open(GamePopup.SaleOff);
                break;
        }

        // Four seconds are 240 frames: a popup first seen on the first has stood for 239, past the
        // 180 that Held needs.
        var broken = player.WaitAndCheck(SoakState.SettleSeconds + 1);
        Assert.NotNull(broken);
        // Check returns the first broken entry in table order, so a fault that also upsets an
        // earlier entry fails here.
        Assert.StartsWith(message, broken);
    }
}
