/*
 * Runs the purchase of a floor and the one-off events that follow from it.
 * RoomUnlockCommand.Execute tests blueprints and gas, starts the Building and RoomSound routines,
 * records the room in the player's detail and puts the room's earlier cards back. Building takes
 * the gas, marks the room unlocked, shows a pooled effect, raises roomUnlockSuccessSignal and
 * returns the effect after a wait. RoomUnlockSuccessComand works from the same kind of room data
 * and decides by room number and saved flags which progress events go out. The commands share
 * state through the player's data and through effectManager.roomUnlockFX, which holds the latest
 * build effect.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Builds the floor offered for building: checks the price, takes the gas, starts production and announces the room.</summary>
public class RoomUnlockCommand : Command
{
    public const float EffectSeconds = 4f;
    public const float RoomSoundDelay = 2f;
    public const string RoomSoundPrefix = "Room_";
    /// <summary>
    /// Cap of the build counter that picks the sound: Execute raises it only while it is 8 or less,
    /// so it stops at 9.
    /// </summary>
    public const int SoundedBuildsPerRun = 9;
    /// <summary>
    /// Written over the last card names once RestoreCards has used them, so that the same cards are
    /// not looked up again on a later build.
    /// </summary>
    public const string NoCard = "empty";

    [Inject] public RoomMediator roomView { get; set; } = null!;
    [Inject] public IRoomData roomModel { get; set; } = null!;
    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public RoomUnlockSuccessSignal roomUnlockSuccessSignal { get; set; } = null!;
    [Inject] public IRoutineRunner routine { get; set; } = null!;
    [Inject] public ChangeGasSignal changeGas { get; set; } = null!;
    [Inject] public EffectManager effectManager { get; set; } = null!;
    [Inject] public IWeaponAndAbilityCollection weaponAndAbilityData { get; set; } = null!;
    [Inject] public EquipWeaponAndAbilitySignal equipWeaponAndAbilitySignal { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    /// <summary>
    /// A refused build changes no room or player data here: it plays a sound, raises NotEnoughGas
    /// and returns, even when blueprints rather than gas are lacking.
    /// </summary>
    public override void Execute()
    {
        var room = roomModel;
        var detail = playerModel.Detail;
        // Blueprints count only while IsFirstTimeUnlocked is set. With 5 needed and 4 held, the
        // room passes only if IsAbleToBuildWithBluePrint is true.
        var blueprintsReady = !room.IsFirstTimeUnlocked || room.BluePrint.TotalBluePrint >= room.UnlockCondition.BlueprintNumber
            || room.IsAbleToBuildWithBluePrint;
        var price = new BigDouble(room.UnlockCondition.Price);
        if (!blueprintsReady || !(detail.gas >= price))
        {
            soundEngine.PlaySFX(SoundFxName.WrongTap, false, 1f);
            dispatcher.Dispatch(GameEvent.NotEnoughGas);
            return;
        }

        routine.StartCoroutine(Building(roomView, room, price));
        soundEngine.PlaySFX(SoundFxName.BuildRoom, false, 1f);
        // A counter at 0 becomes 1 and asks for "Room_1"; at 8 it becomes 9, and from then on it
        // stays there.
        if (detail.totalRoomUnderTenUnlocked <= SoundedBuildsPerRun - 1)
        {
            detail.totalRoomUnderTenUnlocked++;
        }

        detail.roomIDUlockedCollection.Add(room.Info.ID);
        // The record only rises, so a smaller current total leaves it as it was.
        detail.maxTotalRoomUnlock = Math.Max(detail.maxTotalRoomUnlock, detail.totalRoomIDUnlocked);
        routine.StartCoroutine(RoomSound(soundEngine, detail));
        // From room 10 on, the first build uses up the blueprints. Clearing the flag lets later
        // builds of the room skip the blueprint test above.
        if (room.Info.ID > 9 && room.IsFirstTimeUnlocked)
        {
            room.BluePrint.Reset();
            room.IsFirstTimeUnlocked = false;
        }

        dispatcher.Dispatch(GameEvent.UnlockRoomSuccess);
        // Must come before the two assignments below, because it finds the cards by LastWeaponName
        // and LastAbilityName.
        RestoreCards(room);
        room.LastWeaponName = NoCard;
        room.LastAbilityName = NoCard;
        room.AtkDmgBonus = 1;
        room.AtkSpeedBonus = 1;
    }

    private IEnumerator Building(RoomMediator mediator, IRoomData room, BigDouble price)
    {
        dispatcher.Dispatch(GameEvent.UpdateGas);
        changeGas.Dispatch(-price, true);
        room.IsUnlocked = true;

        // The earlier effect is only hidden here, not despawned, because the routine that spawned
        // it still holds it and will return it.
        if (effectManager.roomUnlockFX is { ActiveInHierarchy: true } earlier)
        {
            earlier.SetActive(false);
        }

        // Stays null when the template is absent; the build then goes on without an effect and the
        // shared field is cleared.
        Node? effect = null;
        if (Templates.Has(ResourceConfig.FXRoomBuilding))
        {
            effect = NodePool.Shared.Spawn(ResourceConfig.FXRoomBuilding, mediator.Node);
            effect.LocalPosition = Vector2.Zero;
        }

        effectManager.roomUnlockFX = effect;
        // Progress and revenue are zeroed before the recompute and before the mediator and the
        // signal's listeners are given the room.
        room.CurrentLoadingTime = 0;
        room.CurrentRoomRevenue = new BigDouble(0);
        RoomEconomy.Recompute(room, playerModel, RoomFigures.LoadingTime | RoomFigures.Revenue);
        mediator.InitEventWhenUnlockRoomSuccess();
        roomUnlockSuccessSignal.Dispatch(mediator, room);

        yield return new WaitForSeconds(EffectSeconds);

        // Each build hands back its own effect; a later build's effect is its own routine's to return.
        if (effect != null)
        {
            NodePool.Shared.Despawn(effect);
            // The shared field is cleared only if it still holds this effect. If a second build
            // starts 3 seconds after the first, the first routine ends at 4 seconds and must leave
            // the second one's effect in place.
            if (ReferenceEquals(effectManager.roomUnlockFX, effect))
            {
                effectManager.roomUnlockFX = null;
            }
        }
    }

    private static IEnumerator RoomSound(ISoundEngine sound, PlayerDetail detail)
    {
        yield return new WaitForSecondsRealtime(RoomSoundDelay);
        // The counter is read after the delay, so the sound's number is the count at that moment,
        // not the one at the time of the call.
        sound.PlaySFX(RoomSoundPrefix + detail.totalRoomUnderTenUnlocked.ToString(CultureInfo.InvariantCulture), false, 1f);
    }

    /// <summary>
    /// Re-equips a last card only if the room's slot has no card now and the card's roomIdEquip is
    /// 0, meaning that no room holds it. Weapon and ability are judged separately.
    /// </summary>
    private void RestoreCards(IRoomData room)
    {
        var weapon = weaponAndAbilityData.FindByName(room.WeaponName);
        var lastWeapon = weaponAndAbilityData.FindByName(room.LastWeaponName);
        var ability = weaponAndAbilityData.FindByName(room.AbilityName);
        var lastAbility = weaponAndAbilityData.FindByName(room.LastAbilityName);
        // Set before the equip signals go out, and also when there turns out to be no card to
        // restore.
        RoomView.currentRoomView = roomView.view;
        if (weapon == null && lastWeapon is { roomIdEquip: 0 })
        {
            equipWeaponAndAbilitySignal.Dispatch(lastWeapon.Name, room.ID);
        }

        if (ability == null && lastAbility is { roomIdEquip: 0 })
        {
            equipWeaponAndAbilitySignal.Dispatch(lastAbility.Name, room.ID);
        }
    }
}

/// <summary>The follow-ups of a build: the blueprint system at room 9, moving on from room 6, the battle from room 4.</summary>
public class RoomUnlockSuccessComand : Command
{
    [Inject] public RoomMediator view { get; set; } = null!;
    [Inject] public IRoomData model { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject] public FirstUnlocked9thRoomSignal firstUnlocked9thRoomSignal { get; set; } = null!;

    public override void Execute()
    {
        var id = model.Info.ID;
        var other = playerModel.OtherInfo;
        // IsUnlocked9thRoom lets this block run once. Both flags are changed before their events
        // go out, so listeners already see the new state.
        if (id == 9 && !other.IsUnlocked9thRoom)
        {
            other.IsUnlocked9thRoom = true;
            if (other.FirstTimeUnlocked9thRoom)
            {
                other.FirstTimeUnlocked9thRoom = false;
                dispatcher.Dispatch(GameEvent.FirstUnlocked9thRoom);
                firstUnlocked9thRoomSignal.Dispatch();
            }

            dispatcher.Dispatch(GameEvent.UnLockRoom9);
        }

        // The saved flag keeps MovingOnUnlocked from being raised again by later builds.
        if (MovingOnUnlock.Unlocks(id) && !playerModel.Detail.isMovingOnUnlocked)
        {
            playerModel.Detail.isMovingOnUnlocked = true;
            dispatcher.Dispatch(GameEvent.MovingOnUnlocked);
        }

        // Not guarded by a flag of its own, so every build from room 4 on raises one of the two
        // events once the tutorial is done. With the battle step not yet shown, chest state 3
        // gives OpenShopChestTutorial and 4 gives BattleUnlocked.
        if (id > 3 && RoomTutorial.IsDone)
        {
            var tutorial = playerModel.Tutorial;
            dispatcher.Dispatch(tutorial.IsShowFirstTimeBattleStep || tutorial.FirstTimeOpenChestState > 3
                ? GameEvent.BattleUnlocked
                : GameEvent.OpenShopChestTutorial);
        }
    }
}

public class FirstUnlocked9thRoomCommand : Command
{
    public override void Execute()
    {
    }
}
