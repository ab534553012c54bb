using Kelvane.Big;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Frame.Http;
using Shelter.Server;
using static Shelter.Game.Tests.Tutorial.TutorialSession;

namespace Shelter.Game.Tests.Tutorial;

/// <summary>
/// A player whose game dies in the tutorial: the local save (written on pause and quit) is lost, the push loop's
/// copy on the game server is ahead of it, and the next start takes that copy.
/// </summary>
public sealed class TutorialCrashTests() : WithLoopbackServer("tutorial-crash")
{
    /// <summary>Plays the first chain steps up to the 70-gas step, waits for a push to be stored, then dies.</summary>
    private void PlayToTheSecondRoomAndCrash(Device device)
    {
        var run = device.StartTutorial();
        run.PlayToTheSecondRoom();
        Assert.Equal(TutorialController.SaveNameOf("Collect70GasStep"), Saved);

        var pushes = run.Web!.To("playerdata").Count();
        run.Host.RunUntil(() => run.Web.To("playerdata").Count() > pushes, 40f);
        run.Host.RunSeconds(1f);
        run.Crash();
    }

    [Fact]
    public void AfterACrashTheServerCopyOfThisDevicesOwnTutorialResumesItAtTheSavedStep()
    {
        using var device = new Device { Server = Server.BaseAddress };
        PlayToTheSecondRoomAndCrash(device);

        using var run = device.StartTutorial();
        run.Host.RunSeconds(1f);

        // The rooms built before the crash come back from the server's copy ...
        Assert.Equal(LoadSource.ServerProgress, run.Report.Source);
        Assert.True(run.Rooms[0].model.IsUnlocked && run.Rooms[1].model.IsUnlocked);
        // ... and the tutorial goes on where it stood, with the buttons it had not unlocked still locked.
        Assert.Equal(TutorialController.SaveNameOf("Collect70GasStep"), Saved);
        Assert.True(Controller.IsInTutorial);
        Assert.Equal(TutorialStepName.Collect70Gas, Controller.currentStep?.StepName);
        Assert.False(Controller.IsDone);
        Assert.False(Flags.levelUpButton || Flags.upgradeButton || Flags.fogAwayButton || Flags.coffeeTimeButton);
        Assert.False(run.Player.Tutorial.IsDone);
        Assert.Empty(run.Errors);

        // The chain carries on to its next step from there (whose story then covers the rooms).
        for (var t = 0; t < 240 && !Panel.IsShowing; t++)
        {
            run.EarnByTapping(BigDouble.ToDouble(run.Player.Detail.gas) + 1, 0.25f);
        }

        Assert.Equal(TutorialController.SaveNameOf("LevelUpRoomStep"), Saved);
    }
}
