/*
 * Presents one tower floor and keeps the panels, labels, survivor and card slots in line with its
 * room data. Awake builds the signals and the table of state panels, Start registers the floor,
 * and Init then ties it to a room and fills every element from it. After that, callers switch
 * panels with SetState, refresh the level-up texts and equip or remove cards, which also writes
 * the card names back to the room. The floor picked for a popup is shared by all floors through
 * the static currentRoomView.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// One floor of the tower: its state panels, the normal and level-up elements, the survivor, the equip slots and
/// the floor's own signals. It registers with the context when it first starts, once the tower has attached it to
/// its room.
/// </summary>
public partial class RoomView : EventView, IRoomView
{
    public const int ROOM_MAX_LEVEL = 1000000;
    public const string FLOOR_NOT_READY_SPRITE = "floor_notReady";
    public const string FLOOR_READY_SPRITE = "floor_ready";
    public const string RoomFxResource = "Prefabs/RoomFX/ZF_EffectFloor";
    public const string LevelWord = "level ";
    public const string AllAchievementsUnlocked = "All Achievements Unlocked";
    public const string LevelUpBonusFormat = "TID_LEVELUP_10";
    public const string SurvivorClipName = "character_anim";
    public const float SurvivorSpreadMin = -1f;
    public const float SurvivorSpreadMax = 2.5f;
    public const float SurvivorSpreadStep = 3f;

    /// <summary>
    /// Indexed by the zero-based RoomID, for rooms 0 to 14; FirstSurvivorAnimation falls back to
    /// the zero vector outside that range.
    /// </summary>
    private static readonly Vector2[] ManaPositions =
    {
        new(-2.6f, 11.3f), new(-4.2f, 11.3f), new(-3f, 11.3f), new(-3f, 11.3f), new(-3f, 11.3f), new(0.4f, 11.3f),
        new(-4f, 11.3f), new(-5.7f, 11.3f), new(-4.7f, 11.3f), new(-2.3f, 12.5f), new(-2.3f, 12.5f), new(-4.1f, 12.3f),
        new(-2.8f, 12.3f), new(-4f, 12.3f), new(-4.45f, 12.3f),
    };

    public NormalUI normalUI = new();
    public RoomLevelUpUI levelUpUI = new();
    public BuildFloorUI buildFloorUI = new();
    public BuildFloorWithBluePrint buildFloorWithBluePrintUI = new();
    public FloorArt roomSprite = null!;
    public TouchArea roomUI = null!;
    public Button btnBuildFloor = null!;
    public TouchArea btnLevelUp = null!;
    public int RoomID;
    public Node bluePrintState = null!;
    public Node buildFloorState = null!;
    public Node normalState = null!;
    public Node levelUpState = null!;
    public Node yoloBoostAnim = null!;
    public Node? survivorOriginalParent;
    /// <summary>
    /// Resting place from which ShowCharacter measures its random offset; survivorAddPos is added
    /// on top as a fixed shift.
    /// </summary>
    public Vector2 survivorOriginalPosition;
    public Vector2 survivorAddPos;
    public AutoCollectProudctionSignal autoCollectProductionSignal = null!;
    public GetOneBluePrintSignal getOneBluePrintSignal = null!;
    /// <summary>
    /// Holds panels for four of the states. UnlockedState, LockedState and FacebookState have none,
    /// so SetState hides everything for them.
    /// </summary>
    public Dictionary<RoomState, Node> stateCollection = null!;
    public Node? roomFx;
    public Node centerObj = null!;
    public RoomMediator? roomMediator;
    public WeaponAndAbilityUI weaponUI = null!;
    public WeaponAndAbilityUI abilityUI = null!;

    private bool wokenOnce;

    /// <summary>
    /// Registers a reset of the shared selection, so that it does not keep pointing at a floor of
    /// an earlier game.
    /// </summary>
    static RoomView() => GameStatics.Register(() => RoomSelection.Current = null);

    /// <summary>The floor whose inventory or information popup is open.</summary>
    public static RoomView? currentRoomView
    {
        // Gives null when nothing is selected or when the selection is not a RoomView.
        get => RoomSelection.Current as RoomView;
        set => RoomSelection.Current = value;
    }

    [Inject] public RoomLevelUpAchievementConfig RoomAchievement { get; set; } = null!;
    [Inject] public IGlobalGameState globalGameState { get; set; } = null!;
    [Inject] public IWeaponAndAbilityCollection weaponAndAbilityData { get; set; } = null!;

    public IRoomData? roomModel { get; set; }
    public IWeaponAndAbility? weaponModel { get; set; }
    public IWeaponAndAbility? abilityModel { get; set; }

    /// <summary>The survivor figure shown in the room.</summary>
    public Node Survivor => normalUI.survivorAnimation.Node;

    protected override void Awake()
    {
        // Only the creation hook: registration waits for the first start.
        if (wokenOnce)
        {
            return;
        }

        // A second call returns above, so the signals are not replaced and listeners already
        // attached to them are kept.
        wokenOnce = true;
        autoCollectProductionSignal = new AutoCollectProudctionSignal();
        getOneBluePrintSignal = new GetOneBluePrintSignal();
        stateCollection = new Dictionary<RoomState, Node>
        {
            [RoomState.BluePrintState] = bluePrintState,
            [RoomState.NormalState] = normalState,
            [RoomState.LevelUpState] = levelUpState,
            [RoomState.BuildFloorState] = buildFloorState,
        };
    }

    protected override void Start()
    {
        base.Start();
        // The base class's Awake is held back until here, because the override above leaves it
        // out. Calling it there would register the floor before the tower has attached it to its
        // room.
        base.Awake();
    }

    public void Init(IRoomData room)
    {
        // Set first, because ShowRoomLevelUpMessage, called further down, reads the level and next
        // milestone from this field.
        roomModel = room;
        normalUI.lbFloorName.Text = Localization.Get(room.Info.DisplayName);
        normalUI.gasProgressBar.Value = 0f;

        if (roomFx != null)
        {
            // A repeated registration replaces the floor's effect instead of stacking another one.
            Destroy(roomFx);
        }

        // The room's number completes the resource name, so room 3 loads "ZF_EffectFloor3". The
        // effect stays hidden until the room is built.
        roomFx = Templates.Instantiate(RoomFxResource + room.Info.ID, centerObj);
        roomFx.LocalPosition = Vector2.Zero;
        roomFx.SetActive(false);

        WriteBuildPanelTexts(room);
        if (room.IsUnlocked)
        {
            // RoomID counts from 0 while the sprite number counts from 1.
            roomSprite.SpriteName = FloorArt.BuiltSprite(RoomID + 1);
            roomFx.SetActive(true);
        }
        else
        {
            roomSprite.SpriteName = FLOOR_NOT_READY_SPRITE;
        }

        SetLevelUpView(room);
        SetNextUpgradePrice(ZombieMath.ConvertToWackyString(room.NextUpgradePrice, 2));
        ShowRoomLevelUpMessage(room.NextLevelEffected);
        ShowRateDisPlay(room);

        // The room stores only card names, so the cards are looked up here; a slot may be given
        // null when no card is found.
        weaponModel = weaponAndAbilityData.FindByName(room.WeaponName);
        abilityModel = weaponAndAbilityData.FindByName(room.AbilityName);
        weaponUI.Init(weaponModel);
        abilityUI.Init(abilityModel);
    }

    /// <summary>Shows the panel of <paramref name="state"/> and hides the others; a state without a panel hides all.</summary>
    public void SetState(RoomState state)
    {
        foreach (var pair in stateCollection)
        {
            pair.Value.SetActive(pair.Key == state);
        }
    }

    public void HideAllState()
    {
        foreach (var panel in stateCollection.Values)
        {
            panel.SetActive(false);
        }
    }

    public void SetLevelUpView(IRoomData room)
    {
        // Below the cap the text reads like "level 12"; at 1000000 or more it is the bare cap
        // without the word.
        levelUpUI.lbLevelNumber.Text = room.Level < ROOM_MAX_LEVEL
            ? LevelWord + room.Level.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : ROOM_MAX_LEVEL.ToString(System.Globalization.CultureInfo.InvariantCulture);
        levelUpUI.lbLevelPrice.Text = AmountTexts.Of(room.NextUpgradePrice);
        // Share of the way between two bonus levels: with 10 behind, 25 ahead and level 16, it is
        // 6 / 15 = 0.4. The cast comes before the division so that the fraction is not lost.
        levelUpUI.lvlProgressBar.Value = (float)(room.Level - room.PreviousLevelEffected) / (room.NextLevelEffected - room.PreviousLevelEffected);
    }

    public void SetNextUpgradePrice(string price) => levelUpUI.lbLevelPrice.Text = price;

    /// <summary>
    /// Passing true turns the disabling overlay on, the reverse of what the method's name suggests.
    /// </summary>
    public void ActiveLevelUpAction(bool disabled) => levelUpUI.spDisable.SetActive(disabled);

    /// <summary>
    /// The key is the level at which a bonus is granted. The bonus is shown if the table has that
    /// key and the room has not passed it; with no room attached, the level counts as 0. In all
    /// other cases the "all unlocked" text appears.
    /// </summary>
    public void ShowRoomLevelUpMessage(int key)
    {
        var level = roomModel?.Level ?? 0;
        if (RoomAchievement?.SingleRoom != null && RoomAchievement.SingleRoom.TryGetValue(key, out var entry) && key >= level)
        {
            var icon = entry.BonusType switch
            {
                BonusType.Profit => IconName.LevelRewardMoreProfit,
                BonusType.CollectingTimeSpeed => IconName.LevelRewardTimeFaster,
                BonusType.AtkDmg => IconName.LevelRewardAtkDame,
                BonusType.AtkSpeed => IconName.LevelRewardAtkSpeed,
                _ => null,
            };
            // A bonus type without an icon of its own leaves the previous sprite in place.
            if (icon != null)
            {
                levelUpUI.bonusIcon.SpriteName = icon;
            }

            // Shown again after an earlier "all unlocked" hid it.
            levelUpUI.bonusIcon.Node.SetActive(true);
            levelUpUI.lbLevelBonus.Node.SetActive(true);
            // The level in the text comes from the room when there is one; the key stands in only
            // without a room.
            levelUpUI.lbLevelBonus.Text = Localization.Format(LevelUpBonusFormat, roomModel?.NextLevelEffected ?? key) + entry.Message;
            return;
        }

        levelUpUI.bonusIcon.Node.SetActive(false);
        levelUpUI.lbLevelBonus.Text = AllAchievementsUnlocked;
    }

    /// <summary>Shows or hides the survivor; shown, it stands somewhere along the floor near its own place.</summary>
    public void ShowCharacter(bool show)
    {
        var survivor = Survivor;
        survivor.SetActive(show);
        if (show)
        {
            // Gives about -1 to 2.5, which the step of 3 turns into a sideways shift of about -3
            // to 7.5. A random 0.5 gives 0.75 and so a shift of 2.25.
            var r = SurvivorSpreadMin + (float)Random.Shared.NextDouble() * (SurvivorSpreadMax - SurvivorSpreadMin);
            // Measured from the survivor's own place, so showing it again does not walk it off the floor.
            survivor.LocalPosition = survivorOriginalPosition + new Vector2(SurvivorSpreadStep * r, 0f) + survivorAddPos;
        }
    }

    public void FirstEnableSurvivorAnimation()
    {
        // A floor that is not active in the hierarchy starts nothing, and the request is not kept
        // for later.
        if (Node.ActiveInHierarchy)
        {
            StartRoutine(FirstSurvivorAnimation());
        }
    }

    /// <summary>
    /// The name goes to the room data so that a later Init can find the card again; the view's own
    /// model and slot are updated even without a room.
    /// </summary>
    public void EquipWeapon(IWeaponAndAbility weapon)
    {
        if (roomModel != null)
        {
            roomModel.WeaponName = weapon.Name;
        }

        weaponModel = weapon;
        weaponUI.Init(weapon);
    }

    public void EquipAbility(IWeaponAndAbility ability)
    {
        if (roomModel != null)
        {
            roomModel.AbilityName = ability.Name;
        }

        abilityModel = ability;
        abilityUI.Init(ability);
    }

    public void RemoveWeapon()
    {
        // The card leaves the room with its slot: it is free for another room afterwards.
        if (weaponUI.card != null)
        {
            // Zero is the mark for a free card, which RoomUnlockCommand.RestoreCards requires
            // before it equips a last card again.
            weaponUI.card.roomIdEquip = 0;
        }

        weaponUI.Remove();
        if (roomModel != null)
        {
            roomModel.WeaponName = string.Empty;
        }

        weaponModel = null;
    }

    /// <summary>
    /// Same order as RemoveWeapon: the card is released through the slot first, then the slot, the
    /// room's name entry and the view's model are cleared.
    /// </summary>
    public void RemoveAbility()
    {
        if (abilityUI.card != null)
        {
            abilityUI.card.roomIdEquip = 0;
        }

        abilityUI.Remove();
        if (roomModel != null)
        {
            roomModel.AbilityName = string.Empty;
        }

        abilityModel = null;
    }

    /// <summary>
    /// Makes the change that Init makes for a room already built, without filling the floor again.
    /// Before Init there is no effect to show, hence the null check.
    /// </summary>
    public void UnlockRoom()
    {
        roomFx?.SetActive(true);
        roomSprite.SpriteName = FloorArt.BuiltSprite(RoomID + 1);
    }

    private IEnumerator FirstSurvivorAnimation()
    {
        // Checks again each time the routine resumes, so the mana and the clip wait until the game
        // is in its normal state.
        while (globalGameState.currentState != GameState.Normal)
        {
            yield return null;
        }

        var mana = normalUI.mana;
        mana.LocalPosition = RoomID >= 0 && RoomID < ManaPositions.Length ? ManaPositions[RoomID] : Vector2.Zero;
        mana.SetActive(true);
        // The clip component is enabled before it is asked to play.
        normalUI.survivorClip.Enabled = true;
        normalUI.survivorClip.Play(SurvivorClipName);
    }
}
