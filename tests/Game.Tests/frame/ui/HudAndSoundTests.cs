/*
 * Checks the top and bottom bars, the notification banner, the button controller and the sound
 * engine through what a player would see or hear. HudTests changes the player or dispatches a
 * signal on a ShellScene, runs the host for a stretch of game time and then reads nodes and
 * visible texts. HudButtonTests needs no scene: it gives ButtonController recording buttons and
 * compares their log. SoundTests calls a SoundEngine and reads what the headless host's audio has
 * recorded. The last two call GameStatics.ResetAll before and after each test, because the
 * services and gates they use are static.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.Hosting;

namespace Shelter.Game.Tests.Frame.UI;

public sealed class HudTests : IDisposable
{
    private readonly ShellScene scene = new(player =>
    {
        player.Detail.level = 3;
        player.Detail.gas = new BigDouble(1_234_567);
        player.Detail.survivor = new BigDouble(999_999);
        player.Detail.diamond = new BigDouble(42);
        // These two give the level bar its value: 5 of 20 is the 0.25 expected below.
        player.Detail.noOfTap = 5;
        player.Detail.nextLevelExp = 20;
        player.OtherInfo.AlReadyOpenedGame = true;
    });

    public void Dispose() => scene.Dispose();

    [Fact]
    public void TheTopHudShowsTheLoadedPlayerWithSuffixesAndFollowsUpdates()
    {
        scene.Host.RunSeconds(1f);
        var texts = scene.Host.VisibleTexts();
        Assert.Contains("3", texts);
        // The loaded 1,234,567 is shown in millions with two decimals.
        Assert.Contains("1.23M", texts);
        Assert.Contains("42", texts);
        Assert.Equal(0.25f, ServiceLocator.Get<PlayerInfoMediator>().playerView.levelProgressBar.Value, 3);
        Assert.Equal(PlayerInfoView.DiamondShownY, scene.Node("TopAnchor/PlayerInfo/DiamondSlot/Diamond").LocalPosition.Y, 2);
        Assert.Equal(PlayerInfoView.GasShownX, scene.Node("TopAnchor/PlayerInfo/GasSlot/Gas").LocalPosition.X, 2);

        // The amount is written first and the event sent after it, as the event carries no value
        // and the HUD has to read it from the player.
        scene.Player.Detail.gas = new BigDouble(5.5e15);
        scene.Signals.dispatcher.Dispatch(GameEvent.UpdateGas);
        scene.Player.Detail.diamond = BigDouble.ZERO;
        scene.Signals.dispatcher.Dispatch(GameEvent.UpdateDiamond);
        scene.Host.RunSeconds(1.1f);
        texts = scene.Host.VisibleTexts();
        Assert.Contains(ZombieMath.ConvertToWackyString(new BigDouble(5.5e15), 2), texts);
        Assert.Contains("0", texts);
    }

    [Fact]
    public void APopupHidesTheSmallExtrasAndClosingOutsideTheNormalStateKeepsThemHidden()
    {
        var view = ServiceLocator.Get<PlayerInfoMediator>().playerView;
        view.ShowInfoButton();
        scene.Popups.Open(GamePopup.NoInternet);
        Assert.False(view.smallDiamonIcon.ActiveSelf);
        Assert.False(view.btnPlayerInfo.Node.ActiveSelf);
        // The state is changed while the popup is open, so the close happens outside Normal and
        // must not bring the extras back.
        scene.Signals.gameState.currentState = GameState.LevelUp;
        scene.Popups.CloseCurrentPopup(true);
        Assert.False(view.smallSurvivorIcon.ActiveSelf);
        scene.Signals.gameState.currentState = GameState.Normal;
        // Setting currentState is not what this test relies on: the extras are expected back after
        // the ChangeGameState event that carries Normal.
        scene.Signals.dispatcher.Dispatch(GameEvent.ChangeGameState, GameState.Normal);
        Assert.True(view.smallSurvivorIcon.ActiveSelf);
        Assert.True(view.btnPlayerInfo.Node.ActiveSelf);
    }

    [Fact]
    public void SpendingGasShowsOneEffectPerThreeTenthsOfASecond()
    {
        var gasGroup = scene.Node("TopAnchor/PlayerInfo/GasSlot/Gas");
        // Only active effects are counted, so one that has finished drops out whether it is
        // switched off or removed.
        int Effects() => gasGroup.Children.Count(c => c.Name == "SpendEffect" && c.ActiveSelf);
        scene.Host.RunSeconds(0.5f);
        scene.Signals.changeGasSignal.Dispatch(new BigDouble(-5), true);
        scene.Host.RunSeconds(0.2f);
        // This spend comes 0.2 seconds after the first, inside the 0.3 second gap, and shows
        // nothing; the gain of 50 shows no spend effect either. The next spend comes at 0.4
        // seconds and gets its own, while the first is still on show, which makes two.
        scene.Signals.changeGasSignal.Dispatch(new BigDouble(-5), true);
        scene.Signals.changeGasSignal.Dispatch(new BigDouble(50), true);
        Assert.Equal(1, Effects());
        scene.Host.RunSeconds(0.2f);
        scene.Signals.changeGasSignal.Dispatch(new BigDouble(-5), true);
        scene.Host.Step();
        Assert.Equal(2, Effects());
        scene.Host.RunSeconds(2f);
        Assert.Equal(0, Effects());
    }

    [Fact]
    public void TheBarSlidesAwayForMovingOnAndTheBottomBarDrops()
    {
        var bar = scene.Node("TopAnchor/PlayerInfo");
        var bottom = scene.Node("BottomAnchor/BottomBar");
        scene.Signals.dispatcher.Dispatch(GameEvent.MovingOnStart);
        scene.Host.RunSeconds(0.7f);
        Assert.Equal(PlayerInfoMediator.HiddenY, bar.LocalPosition.Y, 2);
        Assert.Equal(UIHUDBottomButtonView.HiddenY, bottom.LocalPosition.Y, 2);
        scene.Signals.dispatcher.Dispatch(GameEvent.MovingOnDiscard);
        scene.Host.RunSeconds(0.7f);
        Assert.Equal(PlayerInfoMediator.ShownY, bar.LocalPosition.Y, 2);
        Assert.Equal(UIHUDBottomButtonView.ShownY, bottom.LocalPosition.Y, 2);

        var hud = ServiceLocator.Get<PlayerInfoMediator>();
        // With IsEnable off, Appear(true) has to send the bar away although it was asked to show
        // it. The bar stands at ShownY here, so the check below cannot pass on an old position.
        hud.IsEnable = false;
        hud.Appear(true);
        scene.Host.RunSeconds(0.7f);
        Assert.Equal(PlayerInfoMediator.HiddenY, bar.LocalPosition.Y, 2);
    }

    [Fact]
    public void TheBannerDropsInHoldsAndSlidesOutAndANewMessageReplacesIt()
    {
        var banner = scene.Node("IngameNotification/Banner");
        scene.Signals.dispatcher.Dispatch(GameEvent.ShowIngameNotification, "first");
        scene.Host.RunSeconds(1f);
        scene.Signals.dispatcher.Dispatch(GameEvent.ShowIngameNotification, "second");
        // No frame has run since the second message, so the banner must jump back to its start
        // within the dispatch itself. The second message then gets a full drop of its own.
        Assert.Equal(UIIngameNotificationMediator.MessageStart.Y, banner.LocalPosition.Y, 2);
        scene.Host.RunSeconds(1.2f);
        Assert.Equal(UIIngameNotificationMediator.MessageEnd.Y, banner.LocalPosition.Y, 2);
        Assert.Contains("second", scene.Host.VisibleTexts());
        Assert.DoesNotContain("first", scene.Host.VisibleTexts());
        // By now 3.8 seconds have passed since the second message, enough for its drop, hold and
        // way out.
        scene.Host.RunSeconds(2.6f);
        Assert.Equal(UIIngameNotificationMediator.MessageStart.Y, banner.LocalPosition.Y, 2);
    }
}

public sealed class HudButtonTests : IDisposable
{
    private readonly List<string> shown = new();

    public HudButtonTests()
    {
        GameStatics.ResetAll();
        var player = new PlayerData();
        // A player that is already registered is kept, so the one made here may go unused. The
        // test therefore fetches its player from ServiceLocator.
        if (!ServiceLocator.IsSet<IPlayerData>())
        {
            ServiceLocator.Set<IPlayerData>(player);
        }
    }

    public void Dispose() => GameStatics.ResetAll();

    private sealed class RecordingButton(string name, List<string> log, bool enabled = true) : IButton
    {
        public ButtonClickSignal clickSignal { get; set; } = new();

        public bool IsEnable { get; set; } = enabled;

        public Node buttonObj { get; } = new(name);

        /// <summary>
        /// A disabled button logs "-" even when it is asked to appear, which is why the upgrade
        /// button reads "upgrade-" in all the cases below.
        /// </summary>
        public void Appear(bool isOn) => log.Add(name + (isOn && IsEnable ? "+" : "-"));
    }

    /// <summary>
    /// With 3 rooms both late buttons are held back. With 4, battle appears, but only once the
    /// chest shop step has been shown; with 6, moving on appears too. A button held back is not
    /// called at all, so it leaves no "-" in the log.
    /// </summary>
    [Theory]
    [InlineData(3, true, "level+ upgrade- ")]
    [InlineData(4, false, "level+ upgrade- ")]
    [InlineData(4, true, "level+ upgrade- battle+ ")]
    [InlineData(6, true, "level+ upgrade- moving+ battle+ ")]
    public void OpenAllButtonHoldsBackMovingOnAndBattleUntilThePlayerIsFarEnough(int rooms, bool chestStepShown, string expected)
    {
        var player = ServiceLocator.Get<IPlayerData>();
        for (var id = 1; id <= rooms; id++)
        {
            player.Detail.roomIDUlockedCollection.Add(id);
        }

        player.Tutorial.IsShowChestShopStep = chestStepShown;
        // As the tutorial points the shell's hook at its flag (until then the step counts as shown).
        ShellGates.ChestShopStepShown = () => player.Tutorial.IsShowChestShopStep;
        var controller = new ButtonController();
        controller.AddState(ButtonState.LevelUp, new RecordingButton("level", shown));
        controller.AddState(ButtonState.Upgrade, new RecordingButton("upgrade", shown, enabled: false));
        controller.AddState(ButtonState.MovingOn, new RecordingButton("moving", shown));
        controller.AddState(ButtonState.battle, new RecordingButton("battle", shown));
        // LevelUp already has a button. The name "second" turns up in neither expected log, so the
        // first one added for a state stays.
        controller.AddState(ButtonState.LevelUp, new RecordingButton("second", shown));

        controller.OpenAllButton(true);
        Assert.Equal(expected, string.Concat(shown.Select(s => s + " ")));

        shown.Clear();
        // The excepted button is not called, and the rest are closed in the order they were added,
        // including those that were held back from opening.
        controller.CloseAllButtonExcept(controller.GetButtonByStateName(ButtonState.LevelUp)!, false);
        Assert.Equal("upgrade- moving- battle- ", string.Concat(shown.Select(s => s + " ")));
        Assert.Null(controller.GetButtonByStateName(ButtonState.FogAway));
        // No button was added for FogAway, so the lookup gives null and opening it must pass
        // quietly: an exception here would fail the test.
        controller.OpenButton(true, ButtonState.FogAway);
    }
}

public sealed class SoundTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly SoundEngine sound = new();

    public SoundTests()
    {
        GameStatics.ResetAll();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetAll();
    }

    [Fact]
    public void EffectsPlayByClipNameAtTheManagersVolumeAndNotAtAll_WhenMuted()
    {
        // The 0.2 passed here does not show in the recorded volume, which is the engine's own
        // level: 1 at first, then 0.5 once SetSFXVolume has run. The sound played after MuteSFX is
        // not recorded at all.
        sound.PlaySFX(SoundFxName.Openpopups, false, 0.2f);
        sound.SetSFXVolume(0.5f);
        sound.PlaySFX(SoundFxName.openchest);
        sound.MuteSFX();
        sound.PlaySFX(SoundFxName.Tap1);
        Assert.Equal(new[] { ("Openpopups", 1f), ("openchest", 0.5f) }, host.Audio.Sounds);
    }

    [Fact]
    public void MusicPlaysByConnectionTrackAndCrossingInReallyFadesItBackIn()
    {
        sound.PlayConnection(0);
        Assert.Equal("MainNewUI_0", host.Audio.Music);
        sound.CrossOutMusic(5f);
        // No frame has run, so crossing out stops the music at once, whatever length it was given.
        Assert.False(host.Audio.IsMusicPlaying);

        sound.CrossInMusic(2f);
        Assert.True(host.Audio.IsMusicPlaying);
        // The fade starts from silence and takes the 2 seconds asked for: about half volume after
        // 1 second, full after 2.1. The range in between leaves room for the frame steps.
        Assert.Equal(0f, host.Audio.MusicVolume, 3);
        host.RunSeconds(1f);
        Assert.InRange(host.Audio.MusicVolume, 0.4f, 0.6f);
        host.RunSeconds(1.1f);
        Assert.Equal(1f, host.Audio.MusicVolume, 3);

        sound.Mute();
        Assert.True(sound.IsMuteMusic());
        Assert.Equal(0f, host.Audio.MusicVolume, 3);
    }
}
