using Kelvane.Utils;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>
/// What the popups, close buttons and back key ask of screens that belong to other parts of the game
/// (tutorial, level-up mode, wheels, chest and card popups, progress sync). Each part points its entry at
/// its own state when it starts; until then the shell sees a finished tutorial and nothing running.
/// </summary>
public static class ShellGates
{
    static ShellGates()
    {
        Reset();
        GameStatics.Register(Reset);
    }

    /// <summary>The main tutorial has finished (the tutorial controller's done flag).</summary>
    public static Func<bool> TutorialIsDone { get; set; } = null!;

    /// <summary>A tutorial step is running.</summary>
    public static Func<bool> InTutorial { get; set; } = null!;

    /// <summary>The first-time chest-shop step is pointing at the shop.</summary>
    public static Func<bool> FirstTimeChestShopStepShowing { get; set; } = null!;

    /// <summary>The room tower is in level-up mode (the level-up button's flag).</summary>
    public static Func<bool> LevelUpModeOn { get; set; } = null!;

    public static Func<bool> LuckyWheelSpinning { get; set; } = null!;

    public static Func<bool> BonusWheelSpinning { get; set; } = null!;

    /// <summary>The bonus wheel after a battle still has its free spin to take (its spin price is 0).</summary>
    public static Func<bool> BonusWheelFreeSpinPending { get; set; } = null!;

    /// <summary>The card upgrade popup shows (from the start of its opening to the start of its closing).</summary>
    public static Func<bool> CardUpgradeShowing { get; set; } = null!;

    public static Func<bool> ChestOpeningShowing { get; set; } = null!;

    /// <summary>The progress-sync popup lets the player close it.</summary>
    public static Func<bool> ProgressSyncAllowsClose { get; set; } = null!;

    /// <summary>Turns the room tower's scrolling back on.</summary>
    public static Action EnableRoomScroll { get; set; } = null!;

    /// <summary>The story player, once the story part has one.</summary>
    public static IGameStory? Story { get; set; }

    /// <summary>The tutorial has shown its first chest opening (the battle button waits for it at load).</summary>
    public static Func<bool> FirstTimeOpenChestShown { get; set; } = null!;

    /// <summary>The tutorial has shown its chest-shop step (the battle button takes part in the bar's show-all after it).</summary>
    public static Func<bool> ChestShopStepShown { get; set; } = null!;

    private static void Reset()
    {
        FirstTimeOpenChestShown = () => true;
        ChestShopStepShown = () => true;
        TutorialIsDone = () => !ServiceLocator.IsSet<ButtonEnableData>() || ServiceLocator.Get<ButtonEnableData>().luckyWheelButton;
        InTutorial = () => false;
        FirstTimeChestShopStepShowing = () => false;
        LevelUpModeOn = () => false;
        LuckyWheelSpinning = () => false;
        BonusWheelSpinning = () => false;
        BonusWheelFreeSpinPending = () => false;
        CardUpgradeShowing = () => UpgradeItemPopupView.isShowing;
        ChestOpeningShowing = () => false;
        ProgressSyncAllowsClose = () => true;
        EnableRoomScroll = () => { };
        Story = null;
    }
}
