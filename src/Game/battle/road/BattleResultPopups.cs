/*
 * Runs the result popups after a battle: SetData fades in the dark backdrop, starts the gas count
 * and fills in the rest, and the buttons then leave the battle through IBattleGameBridge. The
 * normal win also records an owed chest, which it takes back after the count to open it, and shows
 * the wheel button once the chest reward is finished. The season win reads the level just won,
 * shows that level's reward and the next level's, and lays out zombie avatars from a reusable
 * pool. Both win popups register themselves in ServiceLocator, and all three release their
 * listeners in OnDestroy. The layout code must have set the public fields before Start or SetData
 * runs.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>What the three result popups share: the entrance over a dark backdrop and the gas count-up.</summary>
public static class BattleResultMotion
{
    public const float CountDelay = 2f;
    public const int CountSteps = 50;
    public const float CountStep = 0.01f;
    public const float ChestDelay = 0.2f;
    public const float BackdropAlpha = 0.85f;

    /// <summary>
    /// Old fades on the backdrop are killed first so that they cannot compete with the new ones.
    /// The fade to 0 takes 0.1 s and the second fade is delayed by the same 0.1 s, so the backdrop
    /// reaches BackdropAlpha 0.7 s after the call.
    /// </summary>
    public static void Entrance(Node popup, SpriteRenderer blur)
    {
        Tweens.Kill(blur);
        blur.TweenAlpha(0f, 0.1f);
        popup.SetActive(true);
        blur.TweenAlpha(BackdropAlpha, 0.6f).SetDelay(0.1f);
    }

    /// <summary>
    /// The label stays empty during CountDelay, then shows multiples of one fiftieth of the total.
    /// For gas = 500 the step is 10, so k = 7 gives 70 before rounding and formatting, and k = 50
    /// gives the full 500.
    /// </summary>
    public static IEnumerator AnimateNumber(Label lbGas, BigDouble gas)
    {
        lbGas.Text = "";
        yield return new WaitForSeconds(CountDelay);
        var step = gas / CountSteps;
        yield return AnimationUtils.CountSteps(CountSteps, CountStep, k => lbGas.Text = "+ " + ZombieMath.ConvertToWackyString((step * k).RoundSmall(200), 2));
    }

    /// <summary>
    /// Looked up on each use rather than kept, so callers get the bridge that is registered at that
    /// moment.
    /// </summary>
    public static IBattleGameBridge Bridge => ServiceLocator.Get<IBattleGameBridge>();
}

/// <summary>
/// The normal battle's win popup: the gas counts up, the wave's chest opens, and once the chest popup has
/// closed the bonus wheel is offered.
/// </summary>
public class BattleWinPopup : Component
{
    /// <summary>
    /// The index is the chest type's number and also the position in ChestBattleReward's counts:
    /// common, rare, legendary. Keep all three in the same order.
    /// </summary>
    public static readonly string[] chestSpritesName = { "chest_common_glow", "chest_rare_glow", "chest_legendary_glow" };

    public SpriteRenderer blur = null!;
    public Label lbGas = null!;
    public SpriteRenderer chestImage = null!;
    public SpriteRenderer chestImageHighlight = null!;
    public Button openLuckySpinBtn = null!;
    public Button closeButton = null!;
    public SpriteRenderer ChestHL3 = null!;
    public ChestType chestType;

    private readonly Listeners _listeners = new(nameof(BattleWinPopup));

    /// <summary>
    /// Relies on the layout giving the wheel button a group node of its own as its parent.
    /// </summary>
    public Node LuckySpinGroup => openLuckySpinBtn.Node.Parent!;

    protected override void Start()
    {
        // The event comes from the chest popup's dispatcher, so without that mediator there is
        // nothing to listen to.
        if (ServiceLocator.IsSet<OpenChestPopupMediator>())
        {
            _listeners.Listen(RoomDispatcher(), GameEvent.OnBattleRewardFinish, () => LuckySpinGroup.SetActive(true));
        }

        _listeners.Listen(openLuckySpinBtn, OnOpenBattleBonusGiftClick);
        _listeners.Listen(closeButton, OnCloseClick);
        // The registration leaves with the battle objects (OnDestroy), so each battle registers its own popup.
        if (!ServiceLocator.IsSet<BattleWinPopup>())
        {
            ServiceLocator.Set(this);
        }
    }

    protected override void OnDestroy()
    {
        _listeners.Release();
        // A popup that found the slot taken in Start must not remove the other one's registration,
        // so only the registered instance clears it.
        if (ServiceLocator.IsSet<BattleWinPopup>() && ReferenceEquals(ServiceLocator.Get<BattleWinPopup>(), this))
        {
            ServiceLocator.Unset<BattleWinPopup>();
        }

        base.OnDestroy();
    }

    // The room screen's dispatcher, on which the chest popup announces its close.
    private static IEventDispatcher RoomDispatcher() => ServiceLocator.Get<OpenChestPopupMediator>().dispatcher;

    /// <summary>
    /// Expects type to be 0, 1 or 2; another number fails at the chestSpritesName lookup. The wheel
    /// group is hidden here and comes back when the reward is finished or when no chest is owed any
    /// more.
    /// </summary>
    public void SetData(int type, BigDouble gas)
    {
        BattleResultMotion.Entrance(Node, blur);
        LuckySpinGroup.SetActive(false);
        // Puts the backdrop behind the panel again, because the wheel button's click raises it to
        // 10.
        blur.OrderInLayer = -10;
        ChestHL3.Node.Name = "youwin_chestHL2_anim";
        closeButton.Node.SetActive(false);
        chestType = (ChestType)type;
        // The chest is recorded as owed before the count starts, so it can be opened elsewhere
        // during the wait; CountThenOpenChest then finds out whether it is still due.
        BattleResultMotion.Bridge.OweChest(chestType);
        if (ServiceLocator.IsSet<BattleBonusGiftPopupMediator>())
        {
            ServiceLocator.Get<BattleBonusGiftPopupMediator>().OweFreeSpin();
        }
        chestImage.SpriteName = SpriteRegistry.Checked(chestSpritesName[type]);
        // Uses the name just assigned to the chest, so the rim has the same shape as the chest in
        // front of it.
        chestImageHighlight.SpriteName = chestImage.SpriteName;
        StartRoutine(CountThenOpenChest(gas));
    }

    /// <summary>
    /// The chest opens after the 2 s delay, the count and a further 0.2 s. Taking the owed chest
    /// and testing it is one step: null means nothing is left to open, otherwise the taken type is
    /// sent with the signal.
    /// </summary>
    private IEnumerator CountThenOpenChest(BigDouble gas)
    {
        yield return BattleResultMotion.AnimateNumber(lbGas, gas);
        yield return new WaitForSeconds(BattleResultMotion.ChestDelay);
        if (BattleResultMotion.Bridge.TakeOwedChest() is not { } owed)
        {
            // Opened meanwhile with the waiting chests: the wheel is offered without a chest of its own.
            LuckySpinGroup.SetActive(true);
        }
        else if (ServiceLocator.IsSet<OpenChestSignal>())
        {
            ServiceLocator.Get<OpenChestSignal>().Dispatch(owed, true);
        }
    }

    public void OnOpenBattleBonusGiftClick()
    {
        ServiceLocator.Get<IPopupController>().Open(GamePopup.BattleBonusGift);
        LuckySpinGroup.SetActive(false);
        // Order 10 lies above the panel's own parts, so the backdrop now darkens this popup too
        // while the wheel is open.
        blur.OrderInLayer = 10;
    }

    public void OnCloseClick() => BattleResultMotion.Bridge.BattleEnd(true, false);
}

/// <summary>The lose popup: back to the rooms in level-up mode, or to the chest shop.</summary>
public class BattleLosePopup : Component
{
    public const string BackIcon = "icon_back";

    public Button btnRoomManagement = null!;
    public Button btnChestShop = null!;
    public SpriteRenderer icon = null!;
    public Label txtChest = null!;
    public SpriteRenderer blur = null!;
    public Label lbGas = null!;

    private readonly Listeners _listeners = new(nameof(BattleLosePopup));

    protected override void Start()
    {
        _listeners.Listen(btnRoomManagement, OnButtonRoomManagementClick);
        _listeners.Listen(btnChestShop, OnBtnChestShopClick);
    }

    protected override void OnDestroy()
    {
        _listeners.Release();
        base.OnDestroy();
    }

    /// <summary>
    /// The label is cleared before Entrance shows the popup, so no earlier amount appears with it.
    /// </summary>
    public void SetData(BigDouble gas)
    {
        lbGas.Text = "";
        BattleResultMotion.Entrance(Node, blur);
        StartRoutine(BattleResultMotion.AnimateNumber(lbGas, gas));
        if (!BattleController.isNormalBattle)
        {
            icon.SpriteName = SpriteRegistry.Checked(BackIcon);
            txtChest.Text = "Back";
            // Moves the caption from its place below the icon to the middle of the button.
            txtChest.Node.LocalPosition = Vector2.Zero;
        }
    }

    /// <summary>
    /// Outside a normal battle the click only ends the battle. In a normal one the battle ends
    /// first, then the room buttons return, and then the level-up click is triggered if its
    /// mediator is registered.
    /// </summary>
    public void OnButtonRoomManagementClick()
    {
        if (!BattleController.isNormalBattle)
        {
            BattleResultMotion.Bridge.BattleEnd(true, false);
            return;
        }

        BattleResultMotion.Bridge.BattleEnd(false, false);
        ServiceLocator.Get<ButtonController>().OpenAllButton(true);
        if (ServiceLocator.IsSet<LevelUpMediator>())
        {
            ServiceLocator.Get<LevelUpMediator>().OnClick();
        }

        Node.SetActive(false);
    }

    // The chest shop: the shop on its chest tab; without a shop in the scene the player is back at the rooms with the bar.
    public void OnBtnChestShopClick()
    {
        BattleResultMotion.Bridge.BattleEnd(false, false);
        var popups = ServiceLocator.Get<IPopupController>();
        // The dictionary is checked first because the shop popup is optional. It is opened before
        // ImproveWeapon picks the tab.
        if (popups.PopupDict.ContainsKey(GamePopup.Shop))
        {
            popups.Open(GamePopup.Shop);
            if (ServiceLocator.IsSet<UIShopMediator>())
            {
                ServiceLocator.Get<UIShopMediator>().ImproveWeapon();
            }
        }
        else
        {
            ServiceLocator.Get<ButtonController>().OpenAllButton(true);
        }

        Node.SetActive(false);
    }
}

/// <summary>One direct reward cell of a season level: diamonds, a chest or a card.</summary>
public class SeasonDirectBattleReward
{
    public Node obj = null!;
    public Label value = null!;
    public SpriteRenderer icon = null!;

    /// <summary>
    /// Shows the cell; subclasses call this first and then hide it again if their reward is empty.
    /// The order lets a cell hidden by one level reappear for another.
    /// </summary>
    public virtual void Init(DirectWaveRewardsRawData data) => obj.SetActive(true);

    protected static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Sets only the amount, as the diamond icon from the layout fits every level.
/// </summary>
public class DiamondBattleReward : SeasonDirectBattleReward
{
    public override void Init(DirectWaveRewardsRawData data)
    {
        base.Init(data);
        if (data.Diamonds == 0)
        {
            obj.SetActive(false);
            return;
        }

        value.Text = Count(data.Diamonds);
    }
}

/// <summary>
/// Shows one kind of chest, the first with a count above zero. Counts of 0, 2 and 1 give "2" with
/// the rare sprite, and the legendary chest is not shown; with no count above zero the cell is
/// hidden.
/// </summary>
public class ChestBattleReward : SeasonDirectBattleReward
{
    public override void Init(DirectWaveRewardsRawData data)
    {
        base.Init(data);
        var counts = new[] { data.Commonchest, data.Rarechest, data.Legendarychest };
        for (var i = 0; i < counts.Length; i++)
        {
            if (counts[i] > 0)
            {
                value.Text = Count(counts[i]);
                icon.SpriteName = SpriteRegistry.Checked(BattleWinPopup.chestSpritesName[i]);
                return;
            }
        }

        obj.SetActive(false);
    }
}

public class CardBattleReward : SeasonDirectBattleReward
{
    public override void Init(DirectWaveRewardsRawData data)
    {
        base.Init(data);
        if (data.Specificcardammount == 0)
        {
            obj.SetActive(false);
            return;
        }

        value.Text = Count(data.Specificcardammount);
        // The card's id is itself the sprite name, so each card id needs a sprite registered under
        // it.
        icon.SpriteName = SpriteRegistry.Checked(data.Specificcardid);
    }
}

/// <summary>The direct reward of one season level, as three cells.</summary>
public class SeasonBattleRewardView : View
{
    public DiamondBattleReward diamond = new();
    public ChestBattleReward chest = new();
    public CardBattleReward card = new();
    public SpriteRenderer frameSprite = null!;

    public void InitData(DirectWaveRewardsRawData data)
    {
        diamond.Init(data);
        chest.Init(data);
        card.Init(data);
    }
}

/// <summary>The season battle's win popup: the level won, the next level with its zombies and the levels' rewards.</summary>
public class BattleWinWithSeasonPopup : Component
{
    public const int NUM_OF_ZOMBIE_AVA_IN_LINE = 3;
    public const int MAX_ZOMBIE_AVA_IN_LINE = 3;
    /// <summary>
    /// Distance between avatar centres, used both across a row and from one row to the next.
    /// </summary>
    public const float ZOMBIE_AVA_SPACE = 6f;
    public const float TOP_PADDING = -3f;
    public const float HEIGHT_ADD = 70f;
    /// <summary>
    /// Levels below this have a next one: 99 still shows level 100, while 100 switches to the
    /// layout without a next row.
    /// </summary>
    public const int LastLevel = 100;
    public static readonly Vector2 BACKGROUND_SIZE = new(173f, 115f);
    public static readonly Vector2 AVA_SIZE = new(0.28f, 0.28f);
    /// <summary>
    /// Where the gas goes when the won level has no reward, where the won level's row and the Back button go at the
    /// last level, in this panel's units (set by the layout).
    /// </summary>
    public Vector2 currentGasNoRewardPos;

    public Vector2 currentWavePos;

    public Vector2 btnBackPos;

    public SpriteRenderer blur = null!;
    public Label lbGas = null!;
    public Node objGas = null!;
    public Button btnBattle = null!;
    public Button btnBack = null!;
    public Label lbCurrentLever = null!;
    public Label lbNextLever = null!;
    public SeasonBattleRewardView seasonbattleCurrentReward = null!;
    public SeasonBattleRewardView seasonbattleReward = null!;
    public Node CurrentWave = null!;
    public Node NextWave = null!;
    public Node NextIcon = null!;
    public Node BackIcon = null!;
    public Node zombieListContent = null!;
    public Func<Node, ZombiewAvaWithSeasonItemElementView> zombieAvaTemplate = null!;
    /// <summary>
    /// Despite its name, this holds only the hidden spare avatars; those on show are in
    /// listCurrentZombieObj. An avatar is in one of the two lists at a time.
    /// </summary>
    public List<ZombiewAvaWithSeasonItemElementView> listTotalZombieObj = new();
    public List<ZombiewAvaWithSeasonItemElementView> listCurrentZombieObj = new();

    private readonly Listeners _listeners = new(nameof(BattleWinWithSeasonPopup));

    protected override void Start()
    {
        // Both buttons pass true as the second argument, where the other two popups pass false;
        // the first argument tells Next from Back.
        _listeners.Listen(btnBattle, () => BattleResultMotion.Bridge.BattleEnd(true, true));
        _listeners.Listen(btnBack, () => BattleResultMotion.Bridge.BattleEnd(false, true));
        if (!ServiceLocator.IsSet<BattleWinWithSeasonPopup>())
        {
            ServiceLocator.Set(this);
        }
    }

    protected override void OnDestroy()
    {
        _listeners.Release();
        if (ServiceLocator.IsSet<BattleWinWithSeasonPopup>() && ReferenceEquals(ServiceLocator.Get<BattleWinWithSeasonPopup>(), this))
        {
            ServiceLocator.Unset<BattleWinWithSeasonPopup>();
        }

        base.OnDestroy();
    }

    /// <summary>
    /// Init takes currentChooseWave as the level just won, so this must run before that number
    /// moves on.
    /// </summary>
    public void SetData(int chestType, BigDouble gas)
    {
        BattleResultMotion.Entrance(Node, blur);
        blur.OrderInLayer = -10;
        StartRoutine(BattleResultMotion.AnimateNumber(lbGas, gas));
        lbGas.Node.SetActive(true);
        Init();
    }

    public void Init()
    {
        var w = ServiceLocator.Get<IPlayerData>().Detail.currentChooseWave;
        // At the last level there is no next level: no avatars rather than a missing row.
        var next = w < LastLevel ? ConfigReader.ReadSeasonWaveConfig(w) : null;
        GenerateZombieAvas(next == null ? new List<ZombieAvaElementData>() : ZombieAvaElementData.Of(next));
        lbCurrentLever.Text = "level " + w.ToString(CultureInfo.InvariantCulture);
        if (w < LastLevel)
        {
            lbNextLever.Text = "level " + (w + 1).ToString(CultureInfo.InvariantCulture);
            ShowReward(seasonbattleReward, ConfigReader.ReadDirectWaveRewardsData(w + 1));
        }
        else
        {
            NextWave.SetActive(false);
            NextIcon.SetActive(false);
            // With the next row hidden, the won level's row takes its place and Back moves to the
            // middle, using positions the layout recorded.
            CurrentWave.LocalPosition = currentWavePos;
            BackIcon.LocalPosition = btnBackPos;
            btnBattle.Node.SetActive(false);
        }

        if (!ShowReward(seasonbattleCurrentReward, ConfigReader.ReadDirectWaveRewardsData(w)))
        {
            objGas.LocalPosition = currentGasNoRewardPos;
        }
    }

    /// <summary>
    /// A null row means the level has no direct reward: the whole view is hidden and InitData is
    /// skipped. The result tells the caller whether a reward is shown.
    /// </summary>
    private static bool ShowReward(SeasonBattleRewardView view, DirectWaveRewardsRawData? row)
    {
        view.Node.SetActive(row != null);
        if (row != null)
        {
            view.InitData(row);
        }

        return row != null;
    }

    /// <summary>Rows of three, each row centred; every zombie kind gets its avatar.</summary>
    public void GenerateZombieAvas(List<ZombieAvaElementData> list)
    {
        // All shown avatars go back to the spares before any is taken. Going from five zombies to
        // three, five are hidden, three are taken from the front and two stay hidden, so nothing
        // new is built.
        foreach (var ava in listCurrentZombieObj)
        {
            ava.Node.SetActive(false);
            listTotalZombieObj.Add(ava);
        }

        listCurrentZombieObj.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            ZombiewAvaWithSeasonItemElementView ava;
            if (listTotalZombieObj.Count > 0)
            {
                ava = listTotalZombieObj[0];
                listTotalZombieObj.RemoveAt(0);
                ava.Node.SetActive(true);
            }
            else
            {
                ava = zombieAvaTemplate(zombieListContent);
            }

            // Scale and position are set each time, because a reused avatar still has those of its
            // former place.
            ava.Node.LocalScale = AVA_SIZE;
            ava.Node.LocalPosition = AvatarPosition(i, list.Count);
            listCurrentZombieObj.Add(ava);
            ava.Init(list[i]);
        }
    }

    /// <summary>
    /// Gives the place of avatar index among n, both counted for rows of three. For n = 5, rows = 7
    /// / 3 = 2: indexes 0 to 2 sit at x = -6, 0, 6 with y = -3, and indexes 3 and 4 at x = -3, 3
    /// with y = -9.
    /// </summary>
    public static Vector2 AvatarPosition(int index, int n)
    {
        var row = index / NUM_OF_ZOMBIE_AVA_IN_LINE;
        var rows = (n + NUM_OF_ZOMBIE_AVA_IN_LINE - 1) / NUM_OF_ZOMBIE_AVA_IN_LINE;
        // Only the last row can be short. The remainder test keeps it at three when n divides
        // evenly; n = 6 would otherwise give a last row of zero.
        var inRow = row < rows - 1 || n % NUM_OF_ZOMBIE_AVA_IN_LINE == 0 ? NUM_OF_ZOMBIE_AVA_IN_LINE : n % NUM_OF_ZOMBIE_AVA_IN_LINE;
        var j = index % NUM_OF_ZOMBIE_AVA_IN_LINE;
        return new Vector2(-(inRow - 1) * ZOMBIE_AVA_SPACE * 0.5f + j * ZOMBIE_AVA_SPACE, TOP_PADDING - row * ZOMBIE_AVA_SPACE);
    }
}
