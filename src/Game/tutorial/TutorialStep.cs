using System.Collections;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Resource names of the tutorial's highlight effects, taken from the pool by name.</summary>
public static class TutorialResourceConfig
{
    public const string RootResourceFolder = "Prefabs/Tutorial/";
    public const string FXBuildRoomBlink = RootResourceFolder + "FX_Tutorial_BuildFloorBlink";
    public const string FXRoomRevenueBlink = RootResourceFolder + "FX_Tutorial_RoomRevenueEffect";
    public const string FXCircleButtonBlink = RootResourceFolder + "FX_Tutorial_Circle_Button_Blink";
    public const string FXCircleButtonCloseBlink = RootResourceFolder + "FX_Tutorial_Circle_Button_CloseBlink";
    public const string FXUpgradeButtonCloseBlink = RootResourceFolder + "FX_Tutorial_Upgrade_Button_CloseBlink";
    public const string FXRoomLevelUpButtonBlink = RootResourceFolder + "FX_Tutorial_LevelUp_ButtonBlink";
    public const string FXUpgradeItemButtonBlink = RootResourceFolder + "FX_Tutorial_Upgrade_Button_Blink";
    public const string FXYoloBoostButtonBlink = RootResourceFolder + "FX_Tutorial_YoloBoost_Button_Blink";
    public const string FXDiamondUpgradeButtonBlink = RootResourceFolder + "FX_Tutorial_Diamond_Upgrade_Button_Blink";
    public const string FXFirstToolBoxButtonBlink = RootResourceFolder + "FX_Tutorial_Diamond_FirstToolBox_Button_Blink";
    public const string FXSurvivorUpgradeButtonBlink = RootResourceFolder + "FX_Tutorial_Survivor_Upgrade_Button_Blink";
    public const string FXFacebookAddButtonBlink = RootResourceFolder + "FX_Tutorial_Facebook_Add_Button_Blink";
    public const string FXFreeButtonBlink = RootResourceFolder + "FX_Tutorial_Free_Button_Blink";
    public const string FXGoButtonBlink = RootResourceFolder + "FX_Tutorial_Go_Button_Blink";
    public const string FXBluePrintBlink = RootResourceFolder + "FX_Tutorial_BluePrint_Blink";
    public const string FXBattleButtonBlink = RootResourceFolder + "FX_Tutorial_Battle_Button_Blink";
    public const string FXStartBattleButtonBlink = RootResourceFolder + "FX_Tutorial_Start_Battle_Button_Blink";
    public const string FXWeaponSlotButtonBlink = RootResourceFolder + "FX_Tutorial_Weapon_ButtonBlink";
    public const string FXInvetoryWeaponButtonBlink = RootResourceFolder + "FX_Tutorial_InventoryWeapon_ButtonBlink";
    public const string FXSpinAfterBattle = RootResourceFolder + "FX_Tutorial_Spin_Affter_Battle_Button_Blink";
    public const string FXBattleBonusRewardButton = RootResourceFolder + "FX_Tutorial_Battle_Bous_Reward_Button_Blink";
    public const string FXRoofToopBlink = RootResourceFolder + "FX_Tutorial_RoofTop_Blink";
    public const string FXFreeChestBlink = RootResourceFolder + "FX_Tutorial_Free_Chest_Blink";
    public const string FXUseItemButtonBlink = RootResourceFolder + "FX_Tutorial_Use_Item_Button_Blink";
    public const string FXInventoryBackButtonBlink = RootResourceFolder + "FX_Tutorial_Inventory_Back_Button_Blink";

    /// <summary>Every effect, for the placeholder templates.</summary>
    public static readonly string[] All =
    {
        FXBuildRoomBlink, FXRoomRevenueBlink, FXCircleButtonBlink, FXCircleButtonCloseBlink, FXUpgradeButtonCloseBlink,
        FXRoomLevelUpButtonBlink, FXUpgradeItemButtonBlink, FXYoloBoostButtonBlink, FXDiamondUpgradeButtonBlink,
        FXFirstToolBoxButtonBlink, FXSurvivorUpgradeButtonBlink, FXFacebookAddButtonBlink, FXFreeButtonBlink, FXGoButtonBlink,
        FXBluePrintBlink, FXBattleButtonBlink, FXStartBattleButtonBlink, FXWeaponSlotButtonBlink, FXInvetoryWeaponButtonBlink,
        FXSpinAfterBattle, FXBattleBonusRewardButton, FXRoofToopBlink, FXFreeChestBlink, FXUseItemButtonBlink,
        FXInventoryBackButtonBlink,
    };
}

/// <summary>
/// What every tutorial step shares: the services it reaches through the locator, story waits, highlights and the
/// delayed start of the later steps. A step is kept alive only by the callbacks it registered.
/// </summary>
public abstract class TutorialStep : ITutorialStep
{
    public abstract TutorialStepName StepName { get; }

    public abstract void Start();

    public abstract void Finished();

    protected static SignalManager Signals => ServiceLocator.Get<SignalManager>();

    protected static IEventDispatcher Dispatcher => Signals.dispatcher;

    protected static IPlayerData Player => Signals.playerData;

    protected static RoomViewModelCollection Rooms => Signals.roomViewModels;

    protected static IGameStory Story => ServiceLocator.Get<IGameStory>();

    protected static TutorialController Controller => ServiceLocator.Get<TutorialController>();

    protected static ButtonController Buttons => ServiceLocator.Get<ButtonController>();

    protected static IRoutineRunner Runner => Signals.routineRunner;

    /// <summary>Stores this chain step as the place to resume.</summary>
    protected void SaveOwnName() => Controller.SaveStep(TutorialController.SaveNameOf(GetType().Name));

    /// <summary>Shows a story; <paramref name="onEnd"/> runs when the next story ends and removes itself first.</summary>
    protected static void ShowStory(StoryName name, Action<int> onEnd)
    {
        var story = Story;
        // Added before the show: a story that has no lines (or is missing) ends inside ShowStory.
        story.OnEndMission += onEnd;
        story.ShowStory(name);
    }

    protected static void RemoveEndHandler(Action<int> onEnd) => Story.OnEndMission -= onEnd;

    /// <summary>Takes a highlight from the pool and puts it under <paramref name="parent"/> at <paramref name="local"/>.</summary>
    protected static Node Spawn(string resource, Node parent, Vector2 local = default, bool reset = true)
    {
        var fx = NodePool.Shared.Spawn(resource, parent);
        fx.LocalPosition = local;
        if (reset)
        {
            fx.LocalScale = Vector2.One;
        }

        return fx;
    }

    /// <summary>Returns a highlight to the pool; one already gone is left alone.</summary>
    protected static void Recycle(Node? fx)
    {
        if (fx != null && !fx.IsDestroying)
        {
            NodePool.Shared.Despawn(fx);
        }
    }

    /// <summary>Removes a highlight at once; one already gone is left alone.</summary>
    protected static void DestroyNow(Node? fx)
    {
        if (fx != null && !fx.IsDestroying)
        {
            if (!NodePool.Shared.Despawn(fx))
            {
                Node.Destroy(fx);
            }
        }
    }

    protected static IButton? HudButton(ButtonState state) => Buttons.GetButtonByStateName(state);

    /// <summary>Waits <paramref name="seconds"/>, then frame by frame for the normal state, then runs <paramref name="then"/>.</summary>
    protected static void AfterPause(float seconds, Action then) => Runner.StartCoroutine(Pause(seconds, then));

    private static IEnumerator Pause(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        var state = Signals.gameState;
        while (state.currentState != GameState.Normal)
        {
            yield return null;
        }

        then();
    }

    /// <summary>The scene node of the room at <paramref name="index"/> in room order.</summary>
    protected static RoomView? RoomViewAt(int index) => index < Rooms.Count ? Rooms[index].view as RoomView : null;
}
