using System.Collections;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Tutorial;
using Kelvane.Zombie.UI;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>The tutorial's step numbers: the chain 0-9, then the one-off lessons.</summary>
public enum TutorialStepName : byte
{
    BuildBedroom = 0,
    Collect15Gas = 1,
    BuildGardenFloor = 2,
    Collect70Gas = 3,
    LevelUp = 4,
    UpgradeRoom = 5,
    YoloBoost = 6,
    AlmightyFinger = 7,
    KillZombie = 8,
    CoffeeTime = 9,
    AddFriend = 10,
    LuckyWheel = 11,
    MovingOn = 12,
    Survivor = 13,
    BluePrint = 14,
    ManagerIntroduction = 15,
    WorkShopManagerIntroduction = 16,
    FirstTimeOpenChestShop = 17,
    FirstTimeBattle = 18,
    FirstTimeOpenChest = 19,
    FirstTimeWinBattle = 20,
}

/// <summary>One tutorial step: a chain step creates and starts the next one when it finishes.</summary>
public interface ITutorialStep
{
    TutorialStepName StepName { get; }

    void Finished();

    void Start();
}

/// <summary>A tutorial message with a reward; declared for the tutorial's texts, no step uses it.</summary>
public class TutorialData
{
    public string message = string.Empty;
    public int reward;
}

/// <summary>
/// Enters the tutorial chain when the main scene starts: restores the saved step, applies that step's HUD and shop
/// gates and starts the ordinary zombies once the chain allows them. Holds the tutorial's two flags and its save entry.
/// </summary>
public class TutorialController : Component
{
    public const string SaveNamePrefix = "Kelvane.Zombie.Tutorial.";
    public const string DoneValue = "Done";
    public const float RestoreBarSeconds = 0.1f;
    public const float StepFiveBarX = 7.5f;

    public static readonly string BuildBedRoomStepSaveName = SaveNameOf(nameof(BuildBedRoomStep));
    public static readonly string YoloBoostStepSaveName = SaveNameOf(nameof(YoloBoostStep));
    public static readonly string KillZombieStepSaveName = SaveNameOf(nameof(KillZombieStep));

    /// <summary>The ten chain steps by saved value; a saved value is never resolved as a type name.</summary>
    public static readonly IReadOnlyDictionary<string, Func<ITutorialStep>> ChainSteps = new Dictionary<string, Func<ITutorialStep>>(StringComparer.Ordinal)
    {
        [SaveNameOf(nameof(BuildBedRoomStep))] = () => new BuildBedRoomStep(),
        [SaveNameOf(nameof(Collect15GasStep))] = () => new Collect15GasStep(),
        [SaveNameOf(nameof(BuildGardenFloorStep))] = () => new BuildGardenFloorStep(),
        [SaveNameOf(nameof(Collect70GasStep))] = () => new Collect70GasStep(),
        [SaveNameOf(nameof(LevelUpRoomStep))] = () => new LevelUpRoomStep(),
        [SaveNameOf(nameof(UpgradeRoomStep))] = () => new UpgradeRoomStep(),
        [SaveNameOf(nameof(YoloBoostStep))] = () => new YoloBoostStep(),
        [SaveNameOf(nameof(AlmightyFingerUpgradeStep))] = () => new AlmightyFingerUpgradeStep(),
        [SaveNameOf(nameof(KillZombieStep))] = () => new KillZombieStep(),
        [SaveNameOf(nameof(CoffeTimeStep))] = () => new CoffeTimeStep(),
    };

    public bool IsInTutorial;
    public ITutorialStep? currentStep;
    public IPlayerData? playerdata;
    public bool isDisalbe;

    /// <summary>Chain steps taken; nothing advances it, so the shop's diamond hint stays quiet.</summary>
    public int currentIndex;

    /// <summary>Raised once when the last chain step finishes.</summary>
    public Action? OnTutorialFinished;

    /// <summary>True from the end of the main chain on: the lucky-wheel unlock flag, which only the unlock-all operations set.</summary>
    public bool IsDone => ServiceLocator.IsSet<ButtonEnableData>() && ServiceLocator.Get<ButtonEnableData>().luckyWheelButton;

    /// <summary>The pre-setup has run (or was skipped because the controller is disabled).</summary>
    public bool IsSetUp { get; private set; }

    /// <summary>The saved value of a chain step class.</summary>
    public static string SaveNameOf(string stepClassName) => SaveNamePrefix + stepClassName;

    protected override void Awake()
    {
        // A scene without the tutorial has none running.
        IsInTutorial = !isDisalbe;
        if (ServiceLocator.IsSet<TutorialController>())
        {
            ServiceLocator.Unset<TutorialController>();
        }

        ServiceLocator.Set(this);
        ShellGates.InTutorial = () => IsInTutorial;
        ShellGates.TutorialIsDone = () => IsDone;
        if (!isDisalbe)
        {
            TutorialLessons.PointHooks();
        }

        // While the chain runs, it shows the shop's tabs one by one itself.
        ShopTabGates.Apply = () =>
        {
            if (!IsInTutorial)
            {
                TutorialShop.ShowAllTabs(true);
            }
        };
    }

    protected override void Start() => StartRoutine(StartUp());

    protected override void OnDestroy()
    {
        if (ServiceLocator.IsSet<TutorialController>() && ReferenceEquals(ServiceLocator.Get<TutorialController>(), this))
        {
            ServiceLocator.Unset<TutorialController>();
        }

        base.OnDestroy();
    }

    private IEnumerator StartUp()
    {
        yield return WaitForEndOfFrame.Instance;

        // The start sequence loads the player and lays out the tower first.
        while (!ServiceLocator.IsSet<ButtonEnableData>() || !ServiceLocator.IsSet<PlayerInfoMediator>() || !ServiceLocator.Get<PlayerInfoMediator>().IsLoaded)
        {
            yield return null;
        }

        if (isDisalbe)
        {
            // Nothing is restored or gated; a player past the tutorial still meets the zombies.
            if (IsDone)
            {
                Zombies?.GenerateZombie();
            }

            IsSetUp = true;
            yield break;
        }

        PreSetup();
    }

    public void PreSetup()
    {
        playerdata = ServiceLocator.Get<IPlayerData>();
        Bottom?.view.ShowOverlayImage(false);
        ParallelSetup();
        var saved = LoadStep();
        if (saved == DoneValue)
        {
            Finish();
            return;
        }

        if (!ChainSteps.TryGetValue(saved, out var create))
        {
            // Never strand a player on a value no step knows: treat the tutorial as done, as after an unreadable save.
            Debugger.LogError($"The saved tutorial step \"{saved}\" names no step of the tutorial; it is taken as done and every button is unlocked.");
            UnlockEverything();
            SaveStep(DoneValue);
            playerdata.Tutorial.IsDone = true;
            Finish();
            return;
        }

        currentStep = create();
        currentStep.Start();
        TutorialShop.ShowAllTabs(false);
        TutorialShop.ShowTab(TutorialShop.GasUpgradeTab, true);
        ApplyGates((int)currentStep.StepName);
        IsSetUp = true;
    }

    /// <summary>The HUD and shop gates of a restored step; the comparisons are strict on purpose.</summary>
    private void ApplyGates(int s)
    {
        if (s > 0)
        {
            Info?.ShowGasButton();
        }

        if (s > 4)
        {
            Bottom?.view.ShowOverlayImage(true);
        }

        if (s > 8)
        {
            Zombies?.GenerateZombie();
        }

        if (s > 7)
        {
            TutorialShop.ShowTab(TutorialShop.DiamondUpgradeTab, true);
        }

        if (s == 5)
        {
            MoveBottomBar(StepFiveBarX, RestoreBarSeconds);
        }

        if (s > 5)
        {
            MoveBottomBar(0f, RestoreBarSeconds);
        }
    }

    private void Finish()
    {
        IsInTutorial = false;
        Zombies?.GenerateZombie();
        TutorialShop.ShowAllTabs(true);
        if (Info is { } info)
        {
            info.ShowDiamondButton();
            info.ShowSurvivorButton();
            info.ShowInfoButton();
            info.ShowGasButton();
        }

        Bottom?.view.ShowOverlayImage(true);
        IsSetUp = true;
    }

    private static void UnlockEverything()
    {
        var buttons = ServiceLocator.Get<ButtonEnableData>();
        buttons.UnlockAllButton();
        TrySave(buttons.Save);
        if (ServiceLocator.IsSet<ButtonController>())
        {
            var controller = ServiceLocator.Get<ButtonController>();
            controller.EnableAllButton();
            controller.OpenAllButton(true);
        }
    }

    /// <summary>Arms the one-off lessons from the saved flags.</summary>
    private void ParallelSetup() => TutorialLessons.Arm(this);

    public void SaveStep(string currentStepValue) => TrySave(() => Store.Save(currentStepValue, SaveGame.TutorialStepKey));

    // The scene's own save store, so a damaged file is told once, by whoever reads it first.
    private ISaveGame Store => _store ??= (Node.Parent?.GetComponent<Shelter.Wiring.ContextView>()?.context?.injectionBinder.GetInstance<ISaveGame>()) ?? SaveGame.Instance;

    private ISaveGame? _store;

    /// <summary>The saved value, or the first step's when nothing (or something unreadable) is saved.</summary>
    public string LoadStep()
    {
        try
        {
            var save = Store;
            return save.Exists(SaveGame.TutorialStepKey) ? save.Load<string>(SaveGame.TutorialStepKey) ?? BuildBedRoomStepSaveName : BuildBedRoomStepSaveName;
        }
        catch (SaveFileUnreadableException e)
        {
            Debugger.LogWarning("The saved tutorial step cannot be read: " + e.Message);
            return string.Empty;
        }
    }

    public void SaveShowSurvivorUpgrade() => TrySave(() => Store.Save(true, SaveGame.TutorialSurvivorUpgradeKey));

    /// <summary>The end of the chain: the tutorial is over and every listener of the end hears it.</summary>
    public void RaiseTutorialFinished()
    {
        IsInTutorial = false;
        OnTutorialFinished?.Invoke();
    }

    /// <summary>Slides the bottom bar sideways to <paramref name="x"/>.</summary>
    public static void MoveBottomBar(float x, float seconds)
    {
        if (Bottom is not { } bar)
        {
            return;
        }

        var node = bar.Node;
        node.TweenLocalMove(new Vector2(x, node.LocalPosition.Y), seconds);
    }

    private static void TrySave(Action save)
    {
        try
        {
            save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogWarning("The tutorial's progress could not be saved: " + e.Message);
        }
    }

    private static UIHUDBottomButtonMediator? Bottom =>
        ServiceLocator.IsSet<UIHUDBottomButtonMediator>() ? ServiceLocator.Get<UIHUDBottomButtonMediator>() : null;

    private static PlayerInfoMediator? Info => ServiceLocator.IsSet<PlayerInfoMediator>() ? ServiceLocator.Get<PlayerInfoMediator>() : null;

    private static ZombieController? Zombies => ServiceLocator.IsSet<ZombieController>() ? ServiceLocator.Get<ZombieController>() : null;
}
