using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Game.Tests.Data.Load;

namespace Shelter.Game.Tests.Tutorial;

/// <summary>A run of the real game on a device, with what a tutorial test taps and reads.</summary>
internal static class TutorialSession
{
    public static TutorialController Controller => ServiceLocator.Get<TutorialController>();

    public static QXGameStory Panel => (QXGameStory)ServiceLocator.Get<IGameStory>();

    public static ButtonEnableData Flags => ServiceLocator.Get<ButtonEnableData>();

    /// <summary>The saved tutorial value on disk.</summary>
    public static string? Saved => SaveGame.Instance.Exists(SaveGame.TutorialStepKey) ? SaveGame.Instance.Load<string>(SaveGame.TutorialStepKey) : null;

    /// <summary>Starts a run and waits for the controller's set-up.</summary>
    public static GameRun StartTutorial(this Device device)
    {
        device.Tutorial = true;
        var run = device.Start();
        run.Host.RunUntil(() => ServiceLocator.IsSet<TutorialController>() && Controller.IsSetUp, 3f);
        return run;
    }

    /// <summary>Taps the story's background until the story has ended; returns the number of taps.</summary>
    public static int TapThroughStory(this GameRun run, int max = 10)
    {
        var taps = 0;
        run.Host.RunSeconds(0.6f);
        while (Panel.IsShowing && taps < max)
        {
            run.Host.TapScreen(run.Host.World.ScreenSize / 2f);
            run.Host.Step();
            taps++;
        }

        run.Host.RunSeconds(1.1f);
        return taps;
    }

    /// <summary>Taps away a reward announcement that covers the screen, as a player would.</summary>
    public static void DismissAnnouncement(this GameRun run)
    {
        var popup = run.Host.World.FindObjectOfType<RewardingPopup>();
        for (var i = 0; i < 5 && popup != null && popup.btnBackGround.Node.ActiveInHierarchy; i++)
        {
            run.Host.Tap(popup.btnBackGround.Node);
            run.Host.RunSeconds(1.5f);
        }
    }

    public static RoomView RoomView(this GameRun run, int index) => (RoomView)run.Rooms[index].view!;

    /// <summary>Plays a new game's first chain steps as a player does: the story, both first rooms built, up to the 70-gas step.</summary>
    public static void PlayToTheSecondRoom(this GameRun run)
    {
        run.TapThroughStory();
        run.Host.Tap(run.RoomView(0).btnBuildFloor.Node);
        run.Host.RunSeconds(0.5f);
        run.EarnByTapping(15);
        run.EarnByTapping(BigDouble.ToDouble(run.Rooms[1].model.UnlockCondition.BigPrice));
        run.Host.Tap(run.RoomView(1).btnBuildFloor.Node);
        run.Host.RunSeconds(0.5f);
    }

    /// <summary>Collects every full room by tapping it, until the wallet holds <paramref name="gas"/>.</summary>
    public static void EarnByTapping(this GameRun run, double gas, float timeout = 120f)
    {
        for (var t = 0f; run.Player.Detail.gas < new BigDouble(gas) && t < timeout; t += 0.25f)
        {
            for (var i = 0; i < run.Rooms.Count; i++)
            {
                if (run.Rooms[i].model.IsUnlocked && run.Rooms[i].model.CurrentRoomRevenue >= new BigDouble(1))
                {
                    run.Host.Tap(run.RoomView(i).roomUI.Node);
                }
            }

            run.Host.RunSeconds(0.25f);
        }
    }

    /// <summary>The highlights of <paramref name="resource"/> out of the pool and active under <paramref name="parent"/>.</summary>
    public static int Highlights(Node parent, string resource)
    {
        var name = resource[TutorialResourceConfig.RootResourceFolder.Length..];
        var count = 0;
        foreach (var child in parent.Children)
        {
            if (child.Name == name && child.ActiveInHierarchy)
            {
                count++;
            }
        }

        return count;
    }
}
