/*
 * Plays the tutorial up to the level-up lesson and checks that the player cannot leave the mode
 * until the gas is spent. Tapping the dimmed button and pressing Escape must each add one notice;
 * once upgrades make the button interactable, the count must stay at two. The same btnLevelUp
 * enters the mode at the start and leaves it at the end.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Tutorial;
using Shelter.Engine;
using Shelter.Game.Tests.Data.Load;
using static Shelter.Game.Tests.Tutorial.TutorialSession;

namespace Shelter.Game.Tests.Tutorial;

public sealed class LevelUpLessonTests
{
    [Fact]
    public void WhileTheLessonHoldsThePlayerInTheModeEveryTryToLeaveSaysWhy()
    {
        using var device = new Device();
        using var run = device.StartTutorial();
        var host = run.Host;
        run.PlayToTheSecondRoom();
        run.EarnByTapping(70);
        run.TapThroughStory();
        var levelUp = ServiceLocator.Get<ButtonController>().GetButtonByStateName(ButtonState.LevelUp)!;
        var back = levelUp.buttonObj.GetComponent<LevelUpView>()!.btnLevelUp;
        host.Tap(back.Node);
        host.RunSeconds(0.5f);
        Assert.Equal(GameState.LevelUp, run.Get<IGlobalGameState>().currentState);
        Assert.False(back.Interactable);
        var hint = Localization.Get(LevelUpRoomStep.HoldHintKey);
        // Guards the comparison below: a lookup that merely handed back the key would fail here.
        Assert.NotEqual(LevelUpRoomStep.HoldHintKey, hint);

        // The dimmed "Back" and the back key keep the player in the mode, and each says why.
        host.Tap(back.Node);
        host.RunSeconds(0.3f);
        // The key is held for exactly one step, so that a frame sees it pressed before it is
        // released.
        host.World.Input.KeyDown(Key.Escape);
        host.Step();
        host.World.Input.KeyUp(Key.Escape);
        host.RunSeconds(0.3f);
        Assert.Equal(GameState.LevelUp, run.Get<IGlobalGameState>().currentState);
        Assert.Equal(new[] { hint, hint }, run.Notices);

        // Once the gas is spent the way out blinks, opens, and no hint is given any more.
        for (var i = 0; i < 40 && !back.Interactable; i++)
        {
            // Room 0 is upgraded while the gas covers its price, otherwise room 1: with 30 gas and
            // a price of 50, room 1 is tapped. The 40-try cap stops an endless loop, and the
            // assertion after it catches that case.
            var room = run.Player.Detail.gas >= run.Rooms[0].model.NextUpgradePrice ? run.RoomView(0) : run.RoomView(1);
            host.Tap(room.levelUpUI.btnLevelUp.Node);
            host.RunSeconds(0.3f);
        }

        Assert.True(back.Interactable);
        host.World.Input.KeyDown(Key.Escape);
        host.Step();
        host.World.Input.KeyUp(Key.Escape);
        host.RunSeconds(0.3f);
        Assert.Equal(2, run.Notices.Count);
        host.Tap(back.Node);
        host.RunSeconds(0.5f);
        Assert.Equal(GameState.Normal, run.Get<IGlobalGameState>().currentState);
        Assert.Equal(TutorialController.SaveNameOf(nameof(UpgradeRoomStep)), Saved);
        Assert.Equal(2, run.Notices.Count);
    }
}
