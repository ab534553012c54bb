using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// A tap on a room as a tap of the player: it counts towards the player level and, with the tap upgrade, pays its
/// per-tap gas with a floating label and draws a toolbox chance. At most ten taps count per second of game time,
/// in one window shared by every room.
/// </summary>
public class TapCommand : Command
{
    public const int TapsPerWindow = 10;
    public const float WindowSeconds = 1f;
    public const float TapToolboxRate = 0.05f;
    public const string TapToolboxText = "TID_TOOLBOXRW_2";
    public const float TapVolume = 0.45f;

    public static readonly Vector2 LabelOffset = new(0f, 3f);

    /// <summary>Game time at which the current tap window opened.</summary>
    public static float time;

    /// <summary>Taps counted in the current window.</summary>
    public static int numOfTap;

    static TapCommand() => GameStatics.Register(() =>
    {
        time = 0f;
        numOfTap = 0;
    });

    [Inject] public RoomMediator view { get; set; } = null!;
    [Inject] public IRoomData roomModel { get; set; } = null!;
    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject] public ChangeGasSignal changeGasSignal { get; set; } = null!;
    [Inject] public ToolboxBonusSignal toolboxBonusSignal { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    public override void Execute()
    {
        if (!CountTap(Time.TimeSinceStart))
        {
            return;
        }

        var player = playerModel;
        player.Detail.noOfTap++;
        player.Tap.TotalTapSinceGameStart++;
        player.OtherInfo.LifeTimeTap++;
        if (player.Tap.Level == 0)
        {
            soundEngine.PlaySFX(SoundFxName.WrongTap, false, TapVolume);
            return;
        }

        toolboxBonusSignal.Dispatch(Localization.Get(TapToolboxText), TapToolboxRate);
        var gas = ZombieMath.PerTapProductionBonus(roomModel, player);
        if (player.Bonus.IsCoffeeTimeActivated)
        {
            gas *= (double)ZombieGameConstant.CoffeTimeProfitBonus;
        }

        if (!(gas > 0))
        {
            soundEngine.PlaySFX(SoundFxName.WrongTap, false, TapVolume);
            return;
        }

        ShowLabel(gas);
        changeGasSignal.Dispatch(gas, true);
        soundEngine.PlaySFX(SoundFxName.ClickOnButton, false, TapVolume);
    }

    /// <summary>Opens a new window after a second, counts up to ten taps in it; false for a tap that does not count.</summary>
    public static bool CountTap(float now)
    {
        if (now - time > WindowSeconds)
        {
            time = now;
            numOfTap = 1;
            return true;
        }

        if (numOfTap >= TapsPerWindow)
        {
            return false;
        }

        numOfTap++;
        return true;
    }

    private void ShowLabel(BigDouble gas)
    {
        if (!Templates.Has(ResourceConfig.GasEffect))
        {
            return;
        }

        var floor = view.view;
        var label = NodePool.Shared.Spawn(ResourceConfig.GasEffect, floor.Node);
        label.WorldPosition = floor.roomUI.TouchWorldPosition + LabelOffset;
        if (label.GetComponent<GasEffect>() is { } effect)
        {
            effect.SetIcon(IconName.Gas);
            effect.SetText(AmountTexts.Of(gas));
            effect.StartAnimate();
        }
    }
}

/// <summary>Raises the player level when the counted taps reach the threshold, paying its diamonds.</summary>
public class PlayerLevelUpCommand : Command
{
    public const int ExpFactor = 50;

    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamondSignal { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    public override void Execute()
    {
        var detail = playerModel.Detail;
        if (detail.noOfTap < detail.nextLevelExp)
        {
            return;
        }

        soundEngine.PlaySFX(SoundFxName.GameLevelUp, false, 1f);
        detail.noOfTap = 0;
        detail.level++;
        detail.nextLevelExp = ZombieMath.NextLevelExp(detail.level, playerModel.OtherInfo.LifeTimeZombiesKilled, ExpFactor);
        changeDiamondSignal.Dispatch(new BigDouble(DiamondConfig().LevelUpReward(detail.level)));
        dispatcher.Dispatch(GameEvent.PlayerLevelUp);
    }

    public static QXDiamondConfig DiamondConfig() =>
        ServiceLocator.IsSet<QXDiamondConfig>() ? ServiceLocator.Get<QXDiamondConfig>() : new QXDiamondConfig();
}

/// <summary>The payload of <see cref="GameEvent.GetOneToolBox"/>: the message of the win and its chance.</summary>
public class GetOneToolBox
{
    public string name = "";
    public float rate;
}

/// <summary>A chance, in percent, of a free toolbox, once the tutorial is done.</summary>
public class ToolboxBonusCommand : Command
{
    [Inject] public string text { get; set; } = null!;
    [Inject] public float rate { get; set; }
    [Inject] public ChangeToolboxSignal changeToolboxSignal { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;

    /// <summary>The draw in [0, 1]; tests replace it.</summary>
    public static Func<float> Draw { get; set; } = DefaultDraw;

    static ToolboxBonusCommand() => GameStatics.Register(() => Draw = DefaultDraw);

    public override void Execute()
    {
        if (!RoomTutorial.IsDone)
        {
            return;
        }

        if (Draw() <= rate / 100f)
        {
            changeToolboxSignal.Dispatch(1);
            dispatcher.Dispatch(GameEvent.GetOneToolBox, new GetOneToolBox { name = text, rate = rate });
        }
    }

    private static float DefaultDraw() => Random.Shared.NextSingle();
}
