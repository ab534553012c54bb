/*
 * Drives the tutorial's walking zombie and the first tutorial step inside a running game. Two
 * tests spawn the zombie directly through the controller, without playing the tutorial up to it,
 * then watch its position, visibility and death. The last one starts a tutorial run and checks the
 * saved step and the highlight. Services come from the ServiceLocator, so a run must have been
 * started before Spawn or the session helpers are used.
 */
using System.Numerics;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using Shelter.Wiring;
using static Shelter.Game.Tests.Tutorial.TutorialSession;

namespace Shelter.Game.Tests.Tutorial;

public sealed class TutorialZombieTests
{
    private static TutorialWalker Spawn(GameRun run)
    {
        var zombies = ServiceLocator.Get<ZombieController>();
        zombies.GenerateTutorialZombie();
        run.Host.Step();
        return zombies.tutorialZombie!.GetComponent<TutorialWalker>()!;
    }

    /// <summary>
    /// The frame lengths run from 60 a second to four a second; at 0.25 the 12 seconds are 48
    /// steps.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.02f)]
    [InlineData(0.037f)]
    [InlineData(0.25f)]
    public void ItWalksInFromTheRightAndStopsExactlyInTheMiddleWhateverTheFrameLength(float frame)
    {
        using var device = new Device();
        using var run = device.Start();
        run.Host.RunSeconds(0.3f);
        var walker = Spawn(run);
        Assert.True(walker.obj.LocalPosition.X > 40f);

        for (var t = 0f; t < 12f; t += frame)
        {
            // Stepping the world directly lets the test choose the frame length.
            run.Host.World.Step(frame);
        }

        Assert.True(walker.IsWaiting);
        // Compared without tolerance, so a long last step may not carry the walker past the
        // middle.
        Assert.Equal(Vector2.Zero, walker.obj.LocalPosition);
    }

    [Fact]
    public void TheLevelUpModeHidesItAndAfterItDiedTheRoomStatesLeaveItAlone()
    {
        using var device = new Device();
        using var run = device.Start();
        run.Host.RunSeconds(0.3f);
        var walker = Spawn(run);
        var events = run.Get<IEventDispatcher>(ContextKeys.ContextDispatcher);
        run.Host.RunSeconds(1f);
        var levelUp = ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.LevelUp)!;
        levelUp.IsEnable = true;
        var button = levelUp.buttonObj.GetComponent<LevelUpView>()!.btnLevelUp;
        button.Click();
        // Read right after the click: a second later the hidden walker must still stand at this x.
        var x = walker.obj.LocalPosition.X;
        run.Host.RunSeconds(1f);
        Assert.False(walker.obj.ActiveSelf);
        Assert.Equal(x, walker.obj.LocalPosition.X);
        button.Click();
        run.Host.RunSeconds(1f);
        Assert.True(walker.obj.ActiveSelf);

        run.Host.RunUntil(() => walker.IsWaiting, 10f);
        var gas = run.Player.Detail.gas;
        var kills = 0;
        events.AddListener(GameEvent.KilledZombie, () => kills++);
        run.Host.Tap(walker.walkerItem.Node);
        Assert.Equal(1, kills);
        Assert.Equal(gas + new BigDouble(ZombieController.TutorialGas), run.Player.Detail.gas);
        // These two states hid and showed the living walker; now that it is dead they must not
        // bring it back.
        events.Dispatch(GameEvent.RoomUILevelUpState);
        events.Dispatch(GameEvent.RoomUINormalState);
        run.Host.Step();
        Assert.True(walker.Node.IsDestroying || walker.Node.IsDestroyed);
    }

    [Fact]
    public void StepZeroWaitsForItsOwnRoomWhenAnotherIsBuiltFirst()
    {
        using var device = new Device();
        using var run = device.StartTutorial();
        run.TapThroughStory();
        var second = run.RoomView(1);
        // The signal carries room 0's mediator but room 1's model, so the step must go by the
        // model to stay where it is.
        ServiceLocator.Get<SignalManager>().roomUnlockSuccessSignal.Dispatch(run.RoomView(0).roomMediator!, run.Rooms[1].model);
        run.Host.Step();
        Assert.Equal(TutorialController.SaveNamePrefix + "BuildBedRoomStep", Saved);
        Assert.Equal(1, Highlights(run.RoomView(0).Node, TutorialResourceConfig.FXBuildRoomBlink));

        run.Host.Tap(run.RoomView(0).btnBuildFloor.Node);
        run.Host.RunSeconds(0.5f);
        Assert.Equal(TutorialController.SaveNamePrefix + "Collect15GasStep", Saved);
    }
}
