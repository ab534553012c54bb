/*
 * Decides at start-up which one-off lessons are still due and connects each to what starts it. Arm
 * reads the player's flags and then starts a lesson directly, subscribes it to a game event
 * through OnceOn, ArmManagers or ArmSurvivor, or delays it through Later for a returning player.
 * PointHooks is separate and hands the shell delegates that read the lesson state when asked. Arm
 * needs SignalManager in ServiceLocator, since the player data, dispatcher and routine runner come
 * from it.
 */
using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Tutorial;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Arms the one-off lessons at start-up from the player's saved flags: each waits for its first contact and starts
/// at most once per start-up. Also points the shell's gates at the lessons' real state.
/// </summary>
public static class TutorialLessons
{
    public const string BluePrintPreference = "TUTORIAL_BLUEPRINT";
    public const float ReturningPlayerDelay = 3f;
    public const int ChestRooms = CoffeTimeStep.ChestRooms;
    public const int ShopManagerRoom = 3;
    public const int WorkShopManagerRoom = 7;

    private static SignalManager Signals => ServiceLocator.Get<SignalManager>();

    /// <summary>
    /// Read anew at each use, so a handler that runs long after Arm works on the player data held
    /// at that moment.
    /// </summary>
    private static IPlayerData Player => Signals.playerData;

    /// <summary>What the shell and the battle button ask of the lessons.</summary>
    public static void PointHooks()
    {
        ShellGates.FirstTimeChestShopStepShowing = () => FirstTimeOpenChestShopStep.isShowing;
        // Without registered player data this gate and the next answer true, meaning already
        // shown, so they can be asked before the player is loaded.
        ShellGates.FirstTimeOpenChestShown = () => !ServiceLocator.IsSet<IPlayerData>() || ServiceLocator.Get<IPlayerData>().Tutorial.IsShowFirstTimeOpenChest;
        ShellGates.ChestShopStepShown = () => !ServiceLocator.IsSet<IPlayerData>() || ServiceLocator.Get<IPlayerData>().Tutorial.IsShowChestShopStep;
        UIButtonLuckyWheelMediator.TutorialTakesFirstClick = () => true;
    }

    public static void Arm(TutorialController controller)
    {
        var player = Player;
        var other = player.OtherInfo;
        var tutorial = player.Tutorial;
        var dispatcher = Signals.dispatcher;

        if (other.FirstTimeClickOnAddFriendButton)
        {
            // Created as the add-friend lesson always was, and never started.
            _ = new AddFriendStep();
        }

        if (other.FirstTimeClickOnLuckyWheelButton)
        {
            // Started directly, because the lesson itself waits for the button's first click.
            new LuckyWheelStep().Start();
        }

        if (!tutorial.IsShowBluePrintStep)
        {
            OnceOn(dispatcher, GameEvent.FirstUnlocked9thRoom, () =>
            {
                // Both marks are set before the lesson starts, so they do not depend on the player
                // finishing it.
                Preferences.SetInt(BluePrintPreference, 1);
                Player.Tutorial.IsShowBluePrintStep = true;
                new BluePrintStep().Start();
            });
        }

        // One listener serves both manager lessons, so it is needed while either of them is still
        // due.
        if (!other.IsShowedManagerInstruction || !other.IsShowedWorkShopManagerInstruction)
        {
            ArmManagers(dispatcher);
        }

        if (other.LifeTimeMovingOnFinished == 0)
        {
            OnceOn(dispatcher, GameEvent.MovingOnUnlocked, () => new MovingOnStep().Start());
        }

        if (!tutorial.IsShowSurvivorStep)
        {
            ArmSurvivor(dispatcher);
        }

        if (!tutorial.IsShowFirstTimeOpenChest)
        {
            // A player past the chest rooms with the main tutorial done gets the lesson after a
            // delay. The comparison is strict: with exactly ChestRooms unlocked, the lesson still
            // waits for its event.
            if (player.Detail.totalRoomIDUnlocked > ChestRooms && controller.IsDone)
            {
                Later(() => new FirstTimeOpenChestStep().Start());
            }
            else
            {
                OnceOn(dispatcher, GameEvent.OpenShopChestTutorial, () => new FirstTimeOpenChestStep().Start());
            }
        }

        if (!tutorial.IsShowFirstTimeBattleStep)
        {
            // The battle lesson comes after the chest lesson. If that was shown before this
            // start-up, the battle lesson is only delayed; otherwise it waits for FirstTimeBattle.
            if (tutorial.IsShowFirstTimeOpenChest)
            {
                Later(() => new FirstTimeBattleStep().Start());
            }
            else
            {
                OnceOn(dispatcher, GameEvent.FirstTimeBattle, () => new FirstTimeBattleStep().Start());
            }
        }

        if (!tutorial.IsShowFirstTimeWinBattleStep)
        {
            OnceOn(dispatcher, GameEvent.FirstWinBattle, () => new FirstTimeWinBattleStep().Start());
        }
    }

    /// <summary>
    /// Watches purchases of automatic collection and looks at the item's first room only. With
    /// neither lesson shown, a purchase for room 3 starts the first and keeps the listener, one for
    /// room 5 does nothing, and one for room 7 starts the second and removes the listener.
    /// </summary>
    private static void ArmManagers(IEventDispatcher dispatcher)
    {
        void OnBuyAnItemSuccess(object? payload)
        {
            // The empty-list check must come before RoomID[0] is read below.
            if (payload is not ItemData { ItemType: ItemType.AutoCollectProduction } item || item.RoomID.Count == 0)
            {
                return;
            }

            var other = Player.OtherInfo;
            var room = item.RoomID[0];
            if (room == ShopManagerRoom && !other.IsShowedManagerInstruction)
            {
                other.IsShowedManagerInstruction = true;
                new ManagerIntroductionStep().Start();
            }
            else if (room == WorkShopManagerRoom && !other.IsShowedWorkShopManagerInstruction)
            {
                other.IsShowedWorkShopManagerInstruction = true;
                new HireManagerToWorkShopStep().Start();
            }

            if (other.IsShowedManagerInstruction && other.IsShowedWorkShopManagerInstruction)
            {
                dispatcher.RemoveListener(GameEvent.BuyAnItemSuccess, OnBuyAnItemSuccess);
            }
        }

        dispatcher.AddListener(GameEvent.BuyAnItemSuccess, OnBuyAnItemSuccess);
    }

    /// <summary>
    /// Checks at each survivor update whether the first item can be bought. At a price of 50, 49
    /// survivors keep it waiting and 50 start the lesson; while the cell or its item is missing, it
    /// waits for the next update.
    /// </summary>
    private static void ArmSurvivor(IEventDispatcher dispatcher)
    {
        void OnUpdateSurvivor()
        {
            if (LessonShop.FirstSurvivorCell?.itemData is not { } first || Player.Detail.survivor < first.BigPrice)
            {
                return;
            }

            dispatcher.RemoveListener(GameEvent.UpdateSurvivor, OnUpdateSurvivor);
            new SurvivorUpgradeStep().Start();
        }

        dispatcher.AddListener(GameEvent.UpdateSurvivor, OnUpdateSurvivor);
    }

    /// <summary>
    /// Runs the action at the first occurrence of the event. The handler removes itself before the
    /// action, so the same event raised from within the action does not start the lesson again.
    /// </summary>
    private static void OnceOn(IEventDispatcher dispatcher, GameEvent evt, Action then)
    {
        void Handler()
        {
            dispatcher.RemoveListener(evt, Handler);
            then();
        }

        dispatcher.AddListener(evt, Handler);
    }

    /// <summary>
    /// A returning player's lesson: a moment after the start, once the popups the start opens (coming back, daily
    /// reward), a video watched from them and the reward it announces are away, so its story never covers one of them.
    /// </summary>
    private static void Later(Action then) => Signals.routineRunner.StartCoroutine(Delay(then));

    private static IEnumerator Delay(Action then)
    {
        yield return new WaitForSeconds(ReturningPlayerDelay);
        // Checked once per frame, and all three conditions must be clear in the same frame before
        // the lesson starts.
        while (!LessonStep.IsQuiet || LocalRewardedVideo.Instance.IsPlaying || RewardingPopup.OnRewarding)
        {
            yield return null;
        }

        then();
    }
}
