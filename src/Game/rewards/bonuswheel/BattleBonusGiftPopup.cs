using System.Globalization;
using System.Numerics;
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The bonus wheel's scene objects.</summary>
public class BattleBonusGiftPopupView : View
{
    public const float DiamondTargetX = -12f;
    public const float DiamondTargetY = 43f;

    public Button btnDoSpin = null!;
    public Node circleDeck = null!;
    public Node freeSpinText = null!;
    public Node notFreeSpinText = null!;
    public Label spinPrice = null!;
    public Node commonChestEffect = null!;
    public Node diamondEffect = null!;
    public Node SurvivorEffect = null!;
    public Node rareChestEffect = null!;
    public Node legendaryChestEffect = null!;
    public Node btnClose = null!;
    public Node diamondsMove = null!;
    public Node PassingTimeMove = null!;
    public Label lbRewardValue = null!;

    public void HideFlyingPictures()
    {
        diamondsMove.SetActive(false);
        PassingTimeMove.SetActive(false);
        lbRewardValue.Node.SetActive(false);
    }

    /// <summary>The flying picture of a prize: diamonds with their amount, or the clock of the time skip.</summary>
    public void ShowEffect(BattleBonusRewardType type, string text)
    {
        if (type == BattleBonusRewardType.Diamonds)
        {
            diamondsMove.LocalPosition = Vector2.Zero;
            diamondsMove.SetActive(true);
            lbRewardValue.Text = "+ " + text;
            lbRewardValue.Node.SetActive(true);
            diamondsMove.TweenMove(new Vector2(DiamondTargetX, DiamondTargetY), 1f).OnComplete(() => diamondsMove.SetActive(false));
            var label = lbRewardValue.Node;
            label.LocalScale = Vector2.One;
            label.TweenPunchScale(new Vector2(0.2f), 4f, 3, 0.3f).OnComplete(() => label.SetActive(false));
        }
        else if (type == BattleBonusRewardType.BigTime)
        {
            var move = PassingTimeMove;
            move.LocalPosition = Vector2.Zero;
            move.SetActive(true);
            move.TweenLocalMove(new Vector2(0f, 26f), 3f).SetEase(Ease.OutBack).OnComplete(() =>
                move.TweenLocalMove(new Vector2(0f, 126f), 1.5f).OnComplete(() => move.SetActive(false)));
        }
    }

    public Node? EffectOf(BattleBonusRewardType type) => type switch
    {
        BattleBonusRewardType.CommonChest => commonChestEffect,
        BattleBonusRewardType.Diamonds => diamondEffect,
        BattleBonusRewardType.BigTime => SurvivorEffect,
        BattleBonusRewardType.RareChest => rareChestEffect,
        BattleBonusRewardType.LegendaryChest => legendaryChestEffect,
        _ => null,
    };
}

/// <summary>
/// The wheel after a battle: the first spin of a battle visit is free, later spins cost diamonds; a player short of
/// diamonds goes to the shop's diamond tab and gets the wheel back once they can pay. The drawn prize is kept in the
/// save from the payment until it is credited, so a quit in the middle of a spin pays it at the next start; a won
/// battle's free spin likewise, from the win until it is drawn, so a game closed before then offers it at the next start.
/// </summary>
public class BattleBonusGiftPopupMediator : PopupMediator
{
    public const int SpinPrice = 50;
    public const float SpinSeconds = 5.5f;
    public const float FullTurns = 2160f;
    public const int DiamondsPerSpin = 5;
    public const int MaxDiamonds = 40;
    public const int BigTimeHours = 2;
    public const float ReturnDelay = 1f;
    public const float FadeSeconds = 0.33f;
    public const float FadeDelay = 0.1f;
    public const float DimAlpha = 0.5f;

    /// <summary>The won battles' free spins not yet drawn, kept in the save from a pause or quit.</summary>
    public const string OwedFreeSpinsKey = SaveGame.MainFile + SaveGame.TagSeparator + "BBG_FREE";

    /// <summary>Seconds after the start before an owed free spin is offered, once nothing else is in front.</summary>
    public const float OwedSpinDelay = 2f;
    public static readonly Vector2 SpinningCollider = new(100f, 100f);
    public static readonly Vector2 RestingCollider = new(50f, 60f);

    [Inject] public BattleBonusGiftPopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IGlobalGameState globalGameState { get; set; } = null!;
    [Inject] public OpenChestSignal openChestSignal { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamondSignal { get; set; } = null!;
    [Inject] public PassingTimeSignal passingTimeSignal { get; set; } = null!;
    [Inject] public IBattleGameBridge battleGameBridge { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;
    [Inject] public IRandomSource random { get; set; } = null!;
    [Inject] public ISaveGame saveGame { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;

    public bool isSpinning;
    public int diamonCost = SpinPrice;
    public int spinCount;
    public BattleBonusRewardType rewardType;
    public Dictionary<BattleBonusRewardType, float> rateData = new();

    private bool _shopDetour;
    private HitArea? _collider;
    private int _owedFreeSpins;
    private int _savedFreeSpins;
    private bool _offering;
    private bool _freeVisit;

    public override GamePopup Name => GamePopup.BattleBonusGift;

    public override void OnRegister()
    {
        ServiceLocator.Set(this);
        RegisterPopup(popupController);
        _collider = Node.GetComponent<HitArea>();
        Listen(view.btnDoSpin, DoSpin);
        Listen(GameEvent.LoadDataSuccess, OnLoadDataSuccess);
        Listen(GameEvent.InGamePopupClose, OnCloseShopPopup);

        // The price's colour follows the balance: a diamond prize can make the next spin affordable.
        Listen(GameEvent.UpdateDiamond, SetPriceColor);
        ShellGates.BonusWheelSpinning = () => isSpinning;
        ShellGates.BonusWheelFreeSpinPending = () => ReferenceEquals(popupController.currentPopup, this) && diamonCost == 0;
        ReleaseOnRemove(() =>
        {
            ShellGates.BonusWheelSpinning = () => false;
            ShellGates.BonusWheelFreeSpinPending = () => false;
            if (ServiceLocator.IsSet<BattleBonusGiftPopupMediator>() && ReferenceEquals(ServiceLocator.Get<BattleBonusGiftPopupMediator>(), this))
            {
                ServiceLocator.Unset<BattleBonusGiftPopupMediator>();
            }
        });
    }

    public void OnLoadDataSuccess()
    {
        rateData = ConfigReader.ReadBattleBonusGiftDropRate();
        PayPendingPrize();
        _owedFreeSpins = _savedFreeSpins = LoadOwedFreeSpins();
        if (_owedFreeSpins > 0 && !_offering)
        {
            _offering = true;
            routineRunner.StartCoroutine(OfferOwedFreeSpins());
        }
    }

    /// <summary>A normal battle was won: its free spin is owed until it is drawn.</summary>
    public void OweFreeSpin() => _owedFreeSpins += 1;

    /// <summary>Ahead of a save (pause, quit): the free spins owed go into it, for the next start to offer.</summary>
    public void BookOwedFreeSpins()
    {
        if (_owedFreeSpins != _savedFreeSpins)
        {
            SaveOwedFreeSpins(_owedFreeSpins);
        }
    }

    public void OpenPopup()
    {
        SetPriceColor();
        popupController.Open(GamePopup.BattleBonusGift);
    }

    public override void Open()
    {
        view.HideFlyingPictures();
        Node.LocalPosition = Vector2.Zero;
        playerData.Detail.beingBattleBonusReward = true;
        view.spinPrice.Color = Color.White;
        // A battle's visit, or one a start gives for a free spin owed since a game closed before it was drawn.
        var free = globalGameState.currentState == GameState.Battle || _freeVisit;
        _freeVisit = false;
        if (free)
        {
            diamonCost = 0;
            spinCount = 0;
            SetCollider(SpinningCollider);
            view.freeSpinText.SetActive(true);
            view.notFreeSpinText.SetActive(false);
            Node.SetActive(true);
            view.btnClose.SetActive(false);
        }
        else
        {
            view.btnClose.SetActive(true);
        }

        base.Open();
    }

    public override void Close()
    {
        if (ServiceLocator.IsSet<BattleSoundEngine>())
        {
            battleGameBridge.BattleEnd(true, false);
        }

        base.Close();
    }

    public void DoSpin()
    {
        if (isSpinning)
        {
            return;
        }

        view.btnClose.SetActive(false);
        view.HideFlyingPictures();
        if (!Wallet.CoversDiamonds(playerData, new BigDouble(diamonCost)))
        {
            battleGameBridge.BattleEnd(true, false);
            popupController.Open(GamePopup.Shop);
            if (ReferenceEquals(popupController.currentPopup, this))
            {
                // No shop to go to: the player must still be able to leave.
                view.btnClose.SetActive(true);
                return;
            }

            dispatcher.Dispatch(GameEvent.OnDontEnoughDiamond);
            _shopDetour = true;
            return;
        }

        dispatcher.Dispatch(GameEvent.DoSpinAfterBattle);
        var paid = diamonCost;
        if (paid != 0)
        {
            changeDiamondSignal.Dispatch(new BigDouble(-paid));
            dispatcher.Dispatch(GameEvent.LuckyWheelAfterBattleByDiamond, paid);
        }

        rewardType = PickPrize(rateData, random.Range(0f, 1f));
        spinCount += 1;
        PendingBonusPrize.Mark(saveGame, playerData, rewardType, DiamondsOf(spinCount));
        if (paid == 0)
        {
            FreeSpinDrawn();
        }

        var c = ((view.circleDeck.LocalRotation % 360f) + 360f) % 360f;
        isSpinning = true;
        SetCollider(SpinningCollider);
        soundEngine.PlaySFX(SoundFxName.SpinWheelOfFortune);
        var deck = view.circleDeck;
        deck.TweenRotate(deck.LocalRotation + TurnFor(rewardType, c), SpinSeconds).SetEase(Ease.OutBack, 0.3f, 0.6f).OnComplete(() =>
        {
            DoSpinCompleted();
            SetCollider(RestingCollider);
        });

        var button = view.btnDoSpin.Node;
        if (paid != 0)
        {
            button.TweenFade(DimAlpha, FadeSeconds).SetDelay(FadeDelay);
        }
        else
        {
            diamonCost = SpinPrice;
            button.TweenScale(0f, FadeSeconds).OnComplete(() =>
            {
                view.freeSpinText.SetActive(false);
                view.notFreeSpinText.SetActive(true);
                button.TweenScale(1f, FadeSeconds);
                button.TweenFade(DimAlpha, FadeSeconds).SetDelay(FadeDelay);
            });
        }

        SetPriceColor();
        view.spinPrice.Text = diamonCost.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The prize for a draw r: the first row whose running sum of rates reaches r; diamonds when none does.</summary>
    public static BattleBonusRewardType PickPrize(IReadOnlyDictionary<BattleBonusRewardType, float> rates, float r)
    {
        var sum = 0f;
        foreach (var (type, rate) in rates)
        {
            sum += rate;
            if (sum >= r)
            {
                return type;
            }
        }

        return BattleBonusRewardType.Diamonds;
    }

    /// <summary>The turn that stops the wheel, standing at <paramref name="current"/> degrees, on the prize.</summary>
    public static float TurnFor(BattleBonusRewardType type, float current) => (int)type + FullTurns + (360f - current);

    /// <summary>Diamonds of the diamond prize on a visit's <paramref name="spins"/>-th spin.</summary>
    public static int DiamondsOf(int spins) => Math.Min(spins * DiamondsPerSpin, MaxDiamonds);

    public void SetPriceColor() =>
        view.spinPrice.Color = !Wallet.CoversDiamonds(playerData, new BigDouble(diamonCost)) ? Color.FromRgba(255, 54, 49, 255) : Color.White;

    public void OnCloseShopPopup()
    {
        if (!_shopDetour)
        {
            return;
        }

        _shopDetour = false;
        try
        {
            if (Wallet.CoversDiamonds(playerData, new BigDouble(diamonCost)))
            {
                routineRunner.StartCoroutine(ReopenAfter(ReturnDelay));
            }
        }
        catch (Exception e)
        {
            Debugger.LogError($"The bonus wheel could not come back after the shop: {e}");
        }
    }

    private System.Collections.IEnumerator ReopenAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        OpenPopup();
    }

    private void DoSpinCompleted()
    {
        view.btnDoSpin.Node.TweenFade(1f, FadeSeconds).SetDelay(FadeDelay).OnComplete(() =>
        {
            isSpinning = false;
            view.btnClose.SetActive(true);
            Credit(rewardType, DiamondsOf(spinCount));
        });
    }

    private void Credit(BattleBonusRewardType type, int diamonds)
    {
        playerData.Detail.beingBattleBonusReward = false;
        PendingBonusPrize.Clear(saveGame);
        switch (type)
        {
            case BattleBonusRewardType.CommonChest:
                openChestSignal.Dispatch(ChestType.Common, false);
                break;
            case BattleBonusRewardType.Diamonds:
                changeDiamondSignal.Dispatch(new BigDouble(diamonds));
                break;
            case BattleBonusRewardType.BigTime:
                passingTimeSignal.Dispatch(BigTimeHours);
                break;
            case BattleBonusRewardType.RareChest:
                openChestSignal.Dispatch(ChestType.Rare, false);
                break;
            case BattleBonusRewardType.LegendaryChest:
                openChestSignal.Dispatch(ChestType.Legendary, false);
                break;
            default:
                return;
        }

        if (view.EffectOf(type) is { } effect)
        {
            effect.SetActive(true);
            effect.LocalScale = new Vector2(0.4f);
            effect.TweenScale(1f, 0.4f).SetEase(Ease.OutBack).OnComplete(() =>
                effect.TweenFade(0f, 1.2f).SetDelay(0.6f).OnComplete(() =>
                {
                    effect.SetActive(false);
                    effect.TweenFade(1f, 0f);
                }));
        }

        view.ShowEffect(type, diamonds.ToString(CultureInfo.InvariantCulture));
    }

    // The prize is in the save already: a save must not owe the spin it came from as well.
    private void FreeSpinDrawn()
    {
        _owedFreeSpins = Math.Max(0, _owedFreeSpins - 1);
        if (_savedFreeSpins > _owedFreeSpins)
        {
            SaveOwedFreeSpins(_owedFreeSpins);
        }
    }

    /// <summary>
    /// Free spins owed by the loaded save, each offered on a free visit of the wheel once nothing else is in front: no
    /// popup, chest, video, reward or lesson story, and not in a battle (whose own visit gives its own free spin).
    /// </summary>
    private System.Collections.IEnumerator OfferOwedFreeSpins()
    {
        yield return new WaitForSeconds(OwedSpinDelay);
        while (_owedFreeSpins > 0)
        {
            if (ReferenceEquals(popupController.currentPopup, this) || isSpinning || !NothingInFront())
            {
                yield return null;
                continue;
            }

            Debugger.Log("Bonus wheel: offering a free spin owed since the game closed before it was drawn.");
            _freeVisit = true;
            OpenPopup();
            yield return null;
        }

        _offering = false;
    }

    private static bool NothingInFront() =>
        LessonStep.IsQuiet && !OpenChestPopupView.isShowing && !OpenChestCommand.opening && !OpenMultiChestsCommand.running
        && !LocalRewardedVideo.Instance.IsPlaying && !RewardingPopup.OnRewarding
        && !(ServiceLocator.IsSet<IGameStory>() && ServiceLocator.Get<IGameStory>().IsShowing);

    private int LoadOwedFreeSpins()
    {
        try
        {
            return saveGame.Exists(OwedFreeSpinsKey)
                && int.TryParse(saveGame.Load<string>(OwedFreeSpinsKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
                ? n
                : 0;
        }
        catch (Exception e) when (e is SaveFileUnreadableException or Kelvane.Zombie.Model.Serialization.NrbfFormatException)
        {
            EngineLog.Warning($"Owed bonus-wheel free spins unreadable: {e.Message}");
            return 0;
        }
    }

    private void SaveOwedFreeSpins(int spins)
    {
        try
        {
            saveGame.Save(spins > 0 ? spins.ToString(CultureInfo.InvariantCulture) : "", OwedFreeSpinsKey);
            _savedFreeSpins = spins;
        }
        catch (IOException e)
        {
            EngineLog.Warning($"Owed bonus-wheel free spins not saved: {e.Message}");
        }
    }

    /// <summary>A prize drawn before the last quit and never credited: paid once now.</summary>
    private void PayPendingPrize()
    {
        if (PendingBonusPrize.Take(saveGame, playerData) is { } prize)
        {
            Debugger.Log($"Bonus wheel: paying the {prize.Type} drawn before the last quit.");
            Credit(prize.Type, prize.Diamonds);
        }
    }

    private void SetCollider(Vector2 size)
    {
        if (_collider != null)
        {
            _collider.Size = size;
        }
    }
}

/// <summary>
/// The bonus wheel's prize from the draw to its credit, in its own tagged entry: the prize, its diamonds and the
/// diamond balance right after the payment. A later start pays it only when its save still says a prize is owed and
/// holds that balance, so a save from before the payment never gets a prize it did not pay for.
/// </summary>
public static class PendingBonusPrize
{
    public const string Key = SaveGame.MainFile + SaveGame.TagSeparator + "BBG_PENDING";

    public static void Mark(ISaveGame saveGame, IPlayerData player, BattleBonusRewardType type, int diamonds)
    {
        var balance = BigDouble.ToDouble(player.Detail.diamond).ToString("R", CultureInfo.InvariantCulture);
        Save(saveGame, string.Join(';', ((int)type).ToString(CultureInfo.InvariantCulture), diamonds.ToString(CultureInfo.InvariantCulture), balance));
    }

    public static void Clear(ISaveGame saveGame)
    {
        if (saveGame.Exists(Key))
        {
            Save(saveGame, "");
        }
    }

    /// <summary>The prize owed by the loaded save, cleared from the save as it is handed out; null when none is.</summary>
    public static (BattleBonusRewardType Type, int Diamonds)? Take(ISaveGame saveGame, IPlayerData player)
    {
        string text;
        try
        {
            text = saveGame.Exists(Key) ? saveGame.Load<string>(Key) : "";
        }
        catch (Exception e) when (e is SaveFileUnreadableException or Kelvane.Zombie.Model.Serialization.NrbfFormatException)
        {
            EngineLog.Warning($"Pending bonus-wheel prize unreadable: {e.Message}");
            return null;
        }

        var parts = text.Split(';');
        if (!player.Detail.beingBattleBonusReward || parts.Length != 3 ||
            !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var type) ||
            !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var diamonds) ||
            !double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var balance) ||
            !Enum.IsDefined((BattleBonusRewardType)type))
        {
            Clear(saveGame);
            return null;
        }

        Clear(saveGame);
        // The balance went through the save's text form: equal up to its rounding.
        var now = BigDouble.ToDouble(player.Detail.diamond);
        if (Math.Abs(now - balance) > 1e-6 * Math.Max(1.0, Math.Abs(balance)))
        {
            return null;
        }

        return ((BattleBonusRewardType)type, diamonds);
    }

    private static void Save(ISaveGame saveGame, string value)
    {
        try
        {
            saveGame.Save(value, Key);
        }
        catch (IOException e)
        {
            EngineLog.Warning($"Pending bonus-wheel prize not saved: {e.Message}");
        }
    }
}

/// <summary>
/// The result panel of the wheel. It slides in on event 108, which nothing raises in the current flow, so it stays
/// hidden; the Awesome button and any popup close slide it out.
/// </summary>
public class BattleBonusGiftResultView : View
{
    public Label lbResult = null!;
    public Button btnAwesome = null!;
    public Node diamondEffect = null!;
    public Node otherEffect = null!;
    public bool isDiamond;
}

public class BattleBonusGiftResultMediator : EventMediator
{
    public const float SlideSeconds = 0.5f;
    public const float SlideDelay = 0.8f;

    [Inject] public BattleBonusGiftResultView view { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    private bool _shown;

    private static float ScreenWidth => MainScreenLayout.ScreenWorldWidth;

    public override void OnRegister()
    {
        Listen(view.btnAwesome, OnAwesome);
        Listen(GameEvent.OnGetBattleBonusGift, OnGetBattleBonusGift);
        Listen(GameEvent.InGamePopupClose, OnPopupClose);
        Node.LocalPosition = new Vector2(0f, -ScreenWidth);
        Node.SetActive(false);
    }

    public void OnGetBattleBonusGift(object? payload)
    {
        var text = payload as string ?? "";
        _shown = true;
        view.lbResult.Text = text;
        view.isDiamond = text.Contains("Diamond", StringComparison.Ordinal);
        Node.SetActive(true);
        view.diamondEffect.SetActive(false);
        view.otherEffect.SetActive(false);
        Node.LocalPosition = new Vector2(-ScreenWidth, 0f);
        Node.TweenLocalMove(Vector2.Zero, SlideSeconds).SetEase(Ease.InBack).SetDelay(SlideDelay).OnComplete(() =>
        {
            (view.isDiamond ? view.diamondEffect : view.otherEffect).SetActive(true);
            soundEngine.PlaySFX(view.isDiamond ? SoundFxName.ShowRewardOfWheelAverage : SoundFxName.ShowRewardOfWheelVeryhigh);
        });
    }

    private void OnAwesome()
    {
        SlideOut();
        dispatcher.Dispatch(GameEvent.OnGotBattleBonusGift);
    }

    private void OnPopupClose()
    {
        if (_shown)
        {
            SlideOut();
        }
    }

    private void SlideOut()
    {
        _shown = false;
        Node.TweenLocalMove(new Vector2(-ScreenWidth, 0f), SlideSeconds).SetEase(Ease.OutBack).OnComplete(() => Node.SetActive(false));
    }
}
