/*
 * Starts the game repeatedly on one Device, so that what an earlier run saved is what the next one
 * reads. RestartAt writes a chosen tutorial value in a first run and returns the second, whose
 * step, bottom bar, zombies and shop tabs the tests then inspect. Known step names resume the
 * chain with the gates of that step, while "Done" and unknown values end it with everything open.
 * The last test follows the button record instead, which is saved separately from the step.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Game.Tests.Data.Load;
using static Shelter.Game.Tests.Tutorial.TutorialSession;

namespace Shelter.Game.Tests.Tutorial;

public sealed class TutorialRestoreTests
{
    /// <summary>Plays a first run that leaves <paramref name="saved"/> as the tutorial value, then starts again.</summary>
    private static GameRun RestartAt(Device device, string saved, Action? firstRun = null)
    {
        // The first run is disposed before the second starts, as both use the same device.
        using (var first = device.StartTutorial())
        {
            // Runs before SaveStep, so the given value replaces whatever step the action reached.
            firstRun?.Invoke();
            Controller.SaveStep(saved);
            first.Quit();
        }

        return device.StartTutorial();
    }

    /// <summary>
    /// Reads the node's own switch, whatever the state of its parents.
    /// </summary>
    private static bool Overlay => ServiceLocator.Get<UIHUDBottomButtonMediator>().view.blackOverlay.ActiveSelf;

    private static float BarX => ServiceLocator.Get<UIHUDBottomButtonMediator>().Node.LocalPosition.X;

    private static bool ZombiesOut => ServiceLocator.Get<ZombieController>().IsGenerating;

    /// <summary>
    /// After the step come overlay, bar position, zombies and diamond tab. The overlay is on from
    /// the level-up step, the diamond tab from the zombie step, which follows the diamond lesson,
    /// and zombies only from the coffee step, after the tutorial zombie's death. The bar is shifted
    /// only in the upgrade step.
    /// </summary>
    [Theory]
    [InlineData("BuildBedRoomStep", TutorialStepName.BuildBedroom, false, 0f, false, false)]
    [InlineData("Collect15GasStep", TutorialStepName.Collect15Gas, false, 0f, false, false)]
    [InlineData("LevelUpRoomStep", TutorialStepName.LevelUp, true, 0f, false, false)]
    [InlineData("UpgradeRoomStep", TutorialStepName.UpgradeRoom, true, 7.5f, false, false)]
    [InlineData("YoloBoostStep", TutorialStepName.YoloBoost, true, 0f, false, false)]
    [InlineData("KillZombieStep", TutorialStepName.KillZombie, true, 0f, false, true)]
    [InlineData("CoffeTimeStep", TutorialStepName.CoffeeTime, true, 0f, true, true)]
    public void AStartResumesAtTheSavedStepWithItsGates(string step, TutorialStepName name, bool overlay, float barX, bool zombies, bool diamondTab)
    {
        using var device = new Device();
        using var run = RestartAt(device, TutorialController.SaveNamePrefix + step);
        run.Host.RunSeconds(0.7f);

        Assert.Equal(name, Controller.currentStep!.StepName);
        Assert.Equal(TutorialController.SaveNamePrefix + step, Saved);
        Assert.True(Controller.IsInTutorial);
        // Step 4 shows the overlay itself when it starts; the gate adds it from step 5 on.
        Assert.Equal(overlay, Overlay);
        Assert.Equal(barX, BarX, 3);
        Assert.Equal(zombies, ZombiesOut);
        var tabs = ServiceLocator.Get<ShopViewToggleGroup>();
        Assert.True(tabs.GetTabObj(ShopTabDefine.GasUpgrade).ActiveSelf);
        Assert.Equal(diamondTab, tabs.GetTabObj(ShopTabDefine.DiamondUpgrade).ActiveSelf);
        // The survivor tab stays closed at every step listed here; it opens when the tutorial
        // ends.
        Assert.False(tabs.GetTabObj(ShopTabDefine.SurvivorUpgrade).ActiveSelf);
    }

    /// <summary>
    /// Tuples compare the layer first and the order only within one layer, so (2, 0) draws over (1,
    /// 90).
    /// </summary>
    private static (int Layer, int Order) Drawn(Shelter.Engine.Sortable s) => (Shelter.Engine.SortingLayers.IndexOf(s.SortingLayer), s.OrderInLayer);

    [Fact]
    public void APlayerPastTheTutorialSeesTheBottomBarsButtonsOverItsOverlay()
    {
        using var device = new Device();
        using var run = RestartAt(device, TutorialController.DoneValue);
        run.Host.RunSeconds(0.7f);

        var bar = ServiceLocator.Get<UIHUDBottomButtonMediator>().view;
        Assert.True(bar.blackOverlay.ActiveInHierarchy);
        var overlay = bar.blackOverlay.GetComponentsInChildren<Shelter.Engine.Renderable>();
        var buttons = bar.Node.Find("Buttons")!.GetComponentsInChildren<Shelter.Engine.Renderable>();
        // Assert.All passes on an empty list, so the buttons must be shown to exist first.
        Assert.NotEmpty(buttons);
        // Shown for good once the tutorial is over, the overlay darkens the bar behind the buttons, never the buttons.
        Assert.All(buttons, b => Assert.All(overlay, o => Assert.True(
            Drawn(b).CompareTo(Drawn(o)) > 0,
            $"{b.Node.Name} ({b.GetType().Name} {b.SortingLayer} {b.OrderInLayer}) draws under the bar's overlay")));
    }

    /// <summary>
    /// System.Object is a real type but no tutorial step, so a name that merely resolves to a type
    /// must not be accepted either.
    /// </summary>
    [Theory]
    [InlineData("Done", false)]
    [InlineData("Kelvane.Zombie.Tutorial.NoSuchStep", true)]
    [InlineData("System.Object", true)]
    [InlineData("Kelvane.Zombie.Tutorial.LuckyWheelStep", true)]
    public void DoneAndUnknownValuesEndTheTutorialWithEverythingOpen(string saved, bool logged)
    {
        using var device = new Device();
        using var run = RestartAt(device, saved);
        run.Host.RunSeconds(0.7f);

        Assert.Null(Controller.currentStep);
        Assert.False(Controller.IsInTutorial);
        Assert.True(ZombiesOut);
        Assert.True(Overlay);
        Assert.True(ServiceLocator.Get<ShopViewToggleGroup>().GetTabObj(ShopTabDefine.SurvivorUpgrade).ActiveSelf);
        // An unknown value is also overwritten, so the next start reads a plain "Done".
        Assert.Equal("Done", Saved);
        // Works both ways: an unknown value must appear in a logged error, and "Done" must not.
        Assert.Equal(logged, run.Errors.Any(e => e.Contains(saved, StringComparison.Ordinal)));
        // Only an unknown value is checked for opening the buttons as well; for "Done" the saved
        // step says nothing about the button record.
        if (logged)
        {
            Assert.True(Controller.IsDone);
            Assert.True(Flags.upgradeButton && Flags.fogAwayButton && Flags.coffeeTimeButton && Flags.levelUpButton);
        }
    }

    [Fact]
    public void TheDoneFlagIsTheLuckyWheelUnlockAndSurvivesARestartOnceSaved()
    {
        using var device = new Device();
        using (var first = device.StartTutorial())
        {
            Assert.False(Controller.IsDone);
            // Changes the record in memory only, yet IsDone follows at once.
            Flags.UnlockAllButton();
            Assert.True(Controller.IsDone);
            // Whoever changes the record saves it: a quit does not write the button record.
            Flags.Save();
            first.Quit();
        }

        using (var second = device.StartTutorial())
        {
            Assert.True(Flags.luckyWheelButton);
            Assert.True(Controller.IsDone);
            // Done is the unlock flag, not the saved step: the chain itself still runs from its saved step.
            Assert.True(Controller.IsInTutorial);
            // Not followed by Flags.Save, so the third start can find it cleared only if the pause
            // wrote the record.
            Flags.luckyWheelButton = false;
            // A pause writes the record as it is in memory.
            second.PauseAndKill();
        }

        using var third = device.StartTutorial();
        Assert.False(Flags.luckyWheelButton);
        // The shell's gate must agree with the cleared flag after the restart.
        Assert.False(ShellGates.TutorialIsDone());
    }
}
