/*
 * Presents the next normal wave with its number, chest and zombie avatars, and starts the battle
 * from there. BattleReadyPopupMediator.Apear calls Init, which reads the wave at index
 * totalOfWinningBattle, turns it into ZombieAvaElementData and lays out pooled avatar cells, and
 * then slides the popup in. That win count is the shared state that picks the wave. Battle closes
 * the popup and hands over to the battle bridge, while Disapear returns to the battle-mode popup.
 * A small separate popup takes over once the wins reach the wave total.
 */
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

/// <summary>One avatar of a wave: a zombie kind, how many of it the wave holds, and whether it is a boss.</summary>
public class ZombieAvaElementData
{
    public ZombieCodeName zombieType;
    public int quantity;
    public bool isBoss;

    public ZombieAvaElementData(ZombieCodeName zombieType, int quantity, bool isBoss)
    {
        this.zombieType = zombieType;
        this.quantity = quantity;
        this.isBoss = isBoss;
    }

    /// <summary>One avatar per kind and boss flag of the wave, in the order first seen.</summary>
    public static List<ZombieAvaElementData> Of(WaveConfig wave)
    {
        var counts = wave.QuantityOfZombie();
        var list = new List<ZombieAvaElementData>();
        foreach (var kind in wave.zombieTypeList)
        {
            // The wave's list sets the order and number of avatars; the counts must cover each
            // kind it holds.
            list.Add(new ZombieAvaElementData(kind.ZombieName, counts[kind], kind.IsBoss));
        }

        return list;
    }
}

/// <summary>A zombie avatar of the ready popup: the face, the count and the frame (purple for a boss).</summary>
public class ZombieAvaItemElementView : View
{
    public const string BossFrame = "item_frame_purple";
    public const string NormalFrame = "metalFrame";

    public SpriteRenderer ava = null!;
    public Label quantity = null!;
    public SpriteRenderer frame = null!;

    /// <summary>
    /// ZombieAva.Fill indexes this table directly, so a kind without an entry throws. A new kind
    /// needs its icon here; AirBalloon shares the skater's.
    /// </summary>
    public static readonly Dictionary<ZombieCodeName, string> iconImageDic = new()
    {
        [ZombieCodeName.Type1] = "Zicon_Type1",
        [ZombieCodeName.Type2] = "Zicon_Type2",
        [ZombieCodeName.Type3] = "Zicon_Type3",
        [ZombieCodeName.Skater] = "Zicon_Skater",
        [ZombieCodeName.Football] = "Zicon_Football",
        [ZombieCodeName.Trashbag] = "Zicon_Trans",
        [ZombieCodeName.Biker] = "Zicon_Biker",
        [ZombieCodeName.Tank] = "Zicon_Tank",
        [ZombieCodeName.Bigblob] = "ZIcon_Blob",
        [ZombieCodeName.KingKong] = "Zicon_Kong",
        [ZombieCodeName.Golem] = "Zicon_Mech",
        [ZombieCodeName.AirBalloon] = "Zicon_Skater",
        [ZombieCodeName.Flying] = "Zicon_Fly",
        [ZombieCodeName.Pilot] = "Zicon_Pilot",
        [ZombieCodeName.Alien] = "Zicon_Alien",
        [ZombieCodeName.Godzilla] = "Zicon_Godzilla",
    };

    public void Init(ZombieAvaElementData data) => ZombieAva.Fill(ava, quantity, frame, iconImageDic, data);
}

/// <summary>The season win popup's zombie avatar: the same cells with its own copy of the icon table.</summary>
public class ZombiewAvaWithSeasonItemElementView : View
{
    public SpriteRenderer ava = null!;
    public Label quantity = null!;
    public SpriteRenderer frame = null!;

    /// <summary>
    /// Copied once when the type is initialised, so entries added to the other table at run time do
    /// not reach this one.
    /// </summary>
    public static readonly Dictionary<ZombieCodeName, string> iconImageDic = new(ZombieAvaItemElementView.iconImageDic);

    public void Init(ZombieAvaElementData data) => ZombieAva.Fill(ava, quantity, frame, iconImageDic, data);
}

/// <summary>What both avatar cells do with their data.</summary>
public static class ZombieAva
{
    public static void Fill(SpriteRenderer ava, Label quantity, SpriteRenderer frame, Dictionary<ZombieCodeName, string> icons, ZombieAvaElementData data)
    {
        quantity.Text = data.quantity.ToString(CultureInfo.InvariantCulture);
        ava.SpriteName = icons[data.zombieType];
        frame.SpriteName = data.isBoss ? ZombieAvaItemElementView.BossFrame : ZombieAvaItemElementView.NormalFrame;
    }
}

/// <summary>The ready popup of the next normal wave: its number, the chest a win pays and its zombies.</summary>
public class BattleReadyPopupView : View
{
    public Button btnBattle = null!;
    public Node zombieListContent = null!;
    public SlicedSprite zombieListBackground = null!;
    /// <summary>
    /// Makes a new cell under the given node. GetZombieAvaObj calls it when no idle cell is left,
    /// so it must be set before the first fill.
    /// </summary>
    public Func<Node, ZombieAvaItemElementView> zombieAvaTemplate = null!;
    public Label lbHeader = null!;
    public SpriteRenderer rewardChestType = null!;
    public Button btnNextWave = null!;
    public Button btnPreviousWave = null!;
}

/// <summary>Fills and slides in the ready popup and starts the normal battle from it.</summary>
public class BattleReadyPopupMediator : EventMediator, IPopupView
{
    /// <summary>
    /// Horizontal step between avatars. The fixed -20 start of a full row in AvatarPosition is 2.5
    /// of these steps, so the two change together.
    /// </summary>
    public const float ZOMBIE_AVA_SPACE = 8f;
    public const int NUM_OF_ZOMBIE_AVA_IN_LINE = 6;
    public const int MAX_ZOMBIE_AVA_IN_LINE = 6;
    public const float TOP_PADDING = -5f;
    /// <summary>
    /// Panel pixels per extra row. Scaled by PanelUnitsPerPixel this is 7 units, the same as
    /// RowSpacing, so the panel grows as fast as the rows descend.
    /// </summary>
    public const float HEIGHT_ADD = 70f;
    public static readonly Vector2 BACKGROUND_SIZE = new(475f, 100f);
    public static readonly Vector2 AVA_SIZE = new(0.37f, 0.37f);
    public const float RowSpacing = 7f;
    /// <summary>
    /// Negative, so this popup uses the left side, while the battle-mode popup leaves to and
    /// returns from the right at SlideDistance.
    /// </summary>
    public const float SlideX = -70f;

    // The panel sizes are in the popup art's pixels; ten of them make a world unit.
    public const float PanelUnitsPerPixel = 0.1f;

    [Inject] public BattleReadyPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public KelvaneDateTime dateTime { get; set; } = null!;
    [Inject] public IBattleGameBridge battleBridge { get; set; } = null!;

    /// <summary>
    /// Holds the idle cells only, despite its name; a cell is either here or in
    /// listCurrentZombieObj.
    /// </summary>
    public List<ZombieAvaItemElementView> listTotalZombieObj = new();
    public List<ZombieAvaItemElementView> listCurrentZombieObj = new();

    public GamePopup Name => GamePopup.BattleReady;

    public override void OnRegister()
    {
        popupController.PopupDict.Add(Name, this);
        view.Node.SetActive(false);
        Listen(view.btnBattle, Battle);
        ServiceLocator.Set(this);
        view.btnNextWave.Node.SetActive(false);
        view.btnPreviousWave.Node.SetActive(false);
    }

    public override void OnRemove()
    {
        // Unset only if the locator still holds this instance, so a mediator registered later
        // keeps its place.
        if (ServiceLocator.IsSet<BattleReadyPopupMediator>() && ReferenceEquals(ServiceLocator.Get<BattleReadyPopupMediator>(), this))
        {
            ServiceLocator.Unset<BattleReadyPopupMediator>();
        }
    }

    /// <summary>
    /// Leaves the view as it is; Apear is what fills, shows and slides in this popup.
    /// </summary>
    public void Open()
    {
    }

    public void Close() => PopupController.CloseWithAnimate(view.Node);

    public void Apear()
    {
        Init();
        // A Disapear slide still running would otherwise end by deactivating the node just shown.
        Tweens.Kill(view.Node);
        view.Node.SetActive(true);
        view.Node.LocalPosition = new Vector2(SlideX, BattleModePopupView.RestY);
        view.Node.LocalScale = Vector2.One;
        // The delay equals the battle-mode popup's slide time, both 0.5 seconds, so this one
        // starts moving as that one finishes leaving.
        view.Node.TweenLocalMove(new Vector2(0f, BattleModePopupView.RestY), BattleModePopupView.SlideSeconds)
            .SetDelay(BattleModePopupView.SlideDelay).SetEase(Ease.OutBack);
        // Battle closes whichever popup is current, so this one has to be recorded as such.
        popupController.currentPopup = ServiceLocator.Get<BattleReadyPopupMediator>();
    }

    /// <summary>
    /// The reverse of Apear: slides out to the left and brings back the battle-mode popup, which
    /// makes itself current.
    /// </summary>
    public void Disapear()
    {
        Tweens.Kill(view.Node);
        view.Node.LocalPosition = new Vector2(0f, BattleModePopupView.RestY);
        view.Node.TweenLocalMove(new Vector2(SlideX, BattleModePopupView.RestY), BattleModePopupView.SlideSeconds).SetEase(Ease.InBack)
            .OnComplete(() => view.Node.SetActive(false));
        ServiceLocator.Get<BattleModePopupMediator>().view.Apear(BattleModePopupMediator.SlideDistance);
    }

    /// <summary>
    /// The win count doubles as a zero-based wave index: with 0 wins it reads wave 0 and the header
    /// says 1.
    /// </summary>
    public void Init()
    {
        var wave = ConfigReader.ReadWaveConfig(playerData.Detail.totalOfWinningBattle);
        // With no config for that index, the chest, avatars and header keep what they showed
        // before.
        if (wave == null)
        {
            return;
        }

        view.rewardChestType.SpriteName = wave.chestType switch
        {
            ChestType.Rare => IconName.rareChest,
            ChestType.Legendary => IconName.legendaryChest,
            _ => IconName.commonChest,
        };
        GenerateZombieAvas(ZombieAvaElementData.Of(wave));
        view.lbHeader.Text = Localization.Get("TID_POPUP_BATTLE_READY_HEADER")
            .Replace("{0}", (playerData.Detail.totalOfWinningBattle + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    public void Battle()
    {
        dispatcher.Dispatch(GameEvent.OnStartBattleButtonClick);
        popupController.CloseCurrentPopup(true);
        playerData.Detail.lastTimeBattle = KelvaneDateTime.NowTicks;
        // Set before BattleStart so the mode is already in place when the bridge is called.
        BattleController.isNormalBattle = true;
        battleBridge.BattleStart();
    }

    /// <summary>Steps the stored wave forward (developer switch); the last wave stays.</summary>
    public void IncreaseBattleWave()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        // With 10 waves, a win count of 9 shows wave 10 and is not raised further.
        if (ConfigReader.TotalWave() != playerData.Detail.totalOfWinningBattle + 1)
        {
            playerData.Detail.totalOfWinningBattle += 1;
            Init();
        }
    }

    /// <summary>Steps the stored wave back (developer switch); wave 1 stays.</summary>
    public void DecreaseBattleWave()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        if (playerData.Detail.totalOfWinningBattle != 0)
        {
            playerData.Detail.totalOfWinningBattle -= 1;
            Init();
        }
    }

    /// <summary>Rows of six, the last row centred; the panel grows by one row height per row after the first.</summary>
    public void GenerateZombieAvas(List<ZombieAvaElementData> list)
    {
        // Returns the shown cells to the pool first, so this fill can reuse them and none is left
        // over from the last wave.
        DisableCurrentZombieAvaObject();
        var n = list.Count;
        // Integer division rounded up: 6 avatars give 1 row, 7 give 2, and 0 give none.
        var rows = (n + NUM_OF_ZOMBIE_AVA_IN_LINE - 1) / NUM_OF_ZOMBIE_AVA_IN_LINE;
        // For 6 avatars the size is 475 by 100 pixels, or 47.5 by 10 units; for 7 to 12 the height
        // becomes 170 pixels, or 17 units.
        view.zombieListBackground.Size = PanelSize(n) * PanelUnitsPerPixel;
        for (var i = 0; i < n; i++)
        {
            var ava = GetZombieAvaObj();
            ava.Node.SetParent(view.zombieListContent);
            ava.Node.LocalPosition = AvatarPosition(i, n, rows);
            ava.Init(list[i]);
        }
    }

    /// <summary>The panel's size in the popup art's pixels for n avatars.</summary>
    public static Vector2 PanelSize(int n) =>
        BACKGROUND_SIZE + new Vector2(0f, (n / NUM_OF_ZOMBIE_AVA_IN_LINE - (n % NUM_OF_ZOMBIE_AVA_IN_LINE == 0 ? 1 : 0)) * HEIGHT_ADD);

    /// <summary>
    /// Places avatar index of n, filling rows left to right and downwards. With n = 8 and rows = 2,
    /// index 7 is in row 1 at j = 1, so y is -12 and x is -4 + 8 = 4.
    /// </summary>
    public static Vector2 AvatarPosition(int index, int n, int rows)
    {
        var row = index / NUM_OF_ZOMBIE_AVA_IN_LINE;
        var j = index % NUM_OF_ZOMBIE_AVA_IN_LINE;
        var y = -RowSpacing * row + TOP_PADDING;
        if (row < rows - 1)
        {
            return new Vector2(j * ZOMBIE_AVA_SPACE - 20f, y);
        }

        // A remainder of 0 means the last row is full. With m = 6 the formula starts at -20, which
        // lines up with the rows above.
        var m = n % NUM_OF_ZOMBIE_AVA_IN_LINE == 0 ? NUM_OF_ZOMBIE_AVA_IN_LINE : n % NUM_OF_ZOMBIE_AVA_IN_LINE;
        return new Vector2(-(m - 1) * 0.5f * ZOMBIE_AVA_SPACE + j * ZOMBIE_AVA_SPACE, y);
    }

    /// <summary>
    /// Hands out the longest-idle cell, or makes one if none is idle, and records it as shown. The
    /// caller still has to position and fill it.
    /// </summary>
    public ZombieAvaItemElementView GetZombieAvaObj()
    {
        if (listTotalZombieObj.Count > 0)
        {
            var free = listTotalZombieObj[0];
            free.Node.SetActive(true);
            listCurrentZombieObj.Add(free);
            listTotalZombieObj.RemoveAt(0);
            return free;
        }

        var made = view.zombieAvaTemplate(view.zombieListContent);
        // Set only at creation; a reused cell keeps the scale it was given here.
        made.Node.LocalScale = AVA_SIZE;
        listCurrentZombieObj.Add(made);
        return made;
    }

    /// <summary>
    /// Hides the shown cells and appends them to the idle list instead of destroying them, so the
    /// pool grows only to the largest wave shown.
    /// </summary>
    public void DisableCurrentZombieAvaObject()
    {
        foreach (var ava in listCurrentZombieObj)
        {
            ava.Node.SetActive(false);
            listTotalZombieObj.Add(ava);
        }

        listCurrentZombieObj.Clear();
    }
}

/// <summary>The popup that says every normal wave has been won.</summary>
public class FinishAllBattlePopupView : View
{
}

/// <summary>
/// The battle-mode popup opens this in place of the ready popup when the win count has reached
/// ConfigReader.TotalWave().
/// </summary>
public class FinishAllBattlePopupMediator : EventMediator, IPopupView
{
    [Inject] public FinishAllBattlePopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;

    public GamePopup Name => GamePopup.FinishAllBattle;

    public override void OnRegister()
    {
        popupController.PopupDict.Add(Name, this);
        view.Node.SetActive(false);
    }

    public void Open() => PopupController.OpenWithAnimate(view.Node);

    public void Close() => PopupController.CloseWithAnimate(view.Node);
}
