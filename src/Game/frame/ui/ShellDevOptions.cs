/*
 * Turns environment variables into developer switches and acts on them inside the running UI.
 * AttachTo is the entry point: it reads the switches and adds a ShellDevDriver only if at least
 * one is set. The driver then runs a single routine that fills in the demo player, brings the HUD
 * up to date, and after a pause opens the popup and shows the banner. The player data is changed
 * before the HUD events are dispatched, so that their handlers find the new amounts.
 */
using System.Collections;
using System.Globalization;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// Developer switches for pictures of the shell, read from the environment only while cheats are allowed
/// (during start-up): SHELTER_DEMO_PLAYER=1 shows a returning player's HUD, SHELTER_OPEN_POPUP=N opens popup
/// N, SHELTER_SHOW_BANNER=text shows the in-game banner.
/// </summary>
public sealed class ShellDevOptions
{
    public const string DemoPlayerVariable = "SHELTER_DEMO_PLAYER";
    public const string OpenPopupVariable = "SHELTER_OPEN_POPUP";
    public const string ShowBannerVariable = "SHELTER_SHOW_BANNER";

    public bool DemoPlayer { get; init; }

    public GamePopup? OpenPopup { get; init; }

    public string? Banner { get; init; }

    public bool Any => DemoPlayer || OpenPopup != null || Banner != null;

    public static ShellDevOptions FromEnvironment(Func<string, string?> read)
    {
        // Stays null for missing text, for text that is not a whole number and for a number
        // GamePopup does not define. IsDefined throws if the type of n differs from the enum's
        // underlying type, so GamePopup has to remain int-based.
        GamePopup? popup = null;
        if (int.TryParse(read(OpenPopupVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) &&
            Enum.IsDefined(typeof(GamePopup), n))
        {
            popup = (GamePopup)n;
        }

        var banner = read(ShowBannerVariable);
        return new ShellDevOptions
        {
            DemoPlayer = read(DemoPlayerVariable) == "1",
            OpenPopup = popup,
            Banner = string.IsNullOrEmpty(banner) ? null : banner,
        };
    }

    /// <summary>Adds the driver to the UI when a switch is set and cheats are allowed.</summary>
    public static void AttachTo(Node ui)
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        var options = FromEnvironment(Environment.GetEnvironmentVariable);
        if (options.Any)
        {
            // Options is assigned after the component is added; Run first reads it after its
            // opening yield.
            ui.AddComponent<ShellDevDriver>().Options = options;
        }
    }
}

/// <summary>Carries out the developer switches once the main scene has started.</summary>
public class ShellDevDriver : Component
{
    public ShellDevOptions Options { get; set; } = new();

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return null;
        var signals = ServiceLocator.Get<SignalManager>();
        if (Options.DemoPlayer)
        {
            FillReturningPlayer(signals.playerData);
        }

        // A HUD that has not loaded gets the load event, even without the demo player. Otherwise
        // the demo player only needs the three amounts refreshed, and that branch also runs when
        // no HUD is registered.
        var hud = ServiceLocator.IsSet<PlayerInfoMediator>() ? ServiceLocator.Get<PlayerInfoMediator>() : null;
        if (hud is { IsLoaded: false })
        {
            signals.dispatcher.Dispatch(GameEvent.LoadDataSuccess);
        }
        else if (Options.DemoPlayer)
        {
            signals.dispatcher.Dispatch(GameEvent.UpdateGas);
            signals.dispatcher.Dispatch(GameEvent.UpdateSurvivor);
            signals.dispatcher.Dispatch(GameEvent.UpdateDiamond);
        }

        if (Options.DemoPlayer && hud != null)
        {
            hud.ShowGasButton();
            hud.ShowSurvivorButton();
            hud.ShowDiamondButton();
            hud.ShowInfoButton();
            ServiceLocator.Get<ButtonController>().OpenAllButton(true);
        }

        yield return new WaitForSeconds(0.5f);
        if (Options.OpenPopup is { } popup)
        {
            signals.popupController.Open(popup);
            // Reverses the OpenAllButton(true) made above for the demo player, now that a popup is
            // open.
            ServiceLocator.Get<ButtonController>().OpenAllButton(false);
        }

        if (Options.Banner is { } text)
        {
            signals.dispatcher.Dispatch(GameEvent.ShowIngameNotification, text);
        }
    }

    private static void FillReturningPlayer(IPlayerData player)
    {
        var d = player.Detail;
        d.level = 12;
        d.noOfTap = 140;
        d.nextLevelExp = 220;
        d.gas = new BigDouble(2_354_120);
        d.survivor = new BigDouble(48_300);
        d.diamond = new BigDouble(135);
        player.OtherInfo.AlReadyOpenedGame = true;
        // A newly made object is registered because others look it up: the default
        // ShellGates.TutorialIsDone reads luckyWheelButton from it.
        var flags = ServiceLocator.IsSet<ButtonEnableData>() ? ServiceLocator.Get<ButtonEnableData>() : null;
        if (flags == null)
        {
            flags = new ButtonEnableData();
            ServiceLocator.Set(flags);
        }

        flags.UnlockAllButton();
        flags.saleOffButton = true;
        // The Contains check keeps ids from being added twice: if rooms 1 and 2 are already
        // unlocked, only 3 to 7 are added.
        for (var id = 1; id <= 7; id++)
        {
            if (!d.roomIDUlockedCollection.Contains(id))
            {
                d.roomIDUlockedCollection.Add(id);
            }
        }

        player.Tutorial.IsShowChestShopStep = true;
        // Reaches only the buttons that are in the collection at this moment.
        foreach (var button in ServiceLocator.Get<ButtonController>().buttonCollection.Values)
        {
            button.IsEnable = true;
        }
    }
}
