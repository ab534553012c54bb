/*
 * Spawns, hides, rewards and removes the zombies of the main screen, driven by coroutines and
 * dispatcher events. Init finds the scene roots and hooks the hide and show events; GenerateZombie
 * then waits for a free screen, reads the kinds and starts one spawn loop for walkers and one for
 * the pig. The loops add to zombiesOnScreen, and a KilledZombie event takes the zombie out, pays
 * its reward and may restart the walker loop. Shared flags steer the rest: isStopped blocks new
 * spawns, isHidingZombie marks zombies waiting to be shown again, and isMovingOn holds that back
 * until a move has finished.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie
{
    /// <summary>The main-screen zombies as the root view and the battle bridge see them.</summary>
    public interface IZombieController
    {
        ZombieConfig zombieData { get; set; }

        IRoutineRunner routineRunner { get; set; }

        /// <summary>Hides the current pig (a battle starts).</summary>
        void HideFlyingZombie();

        /// <summary>Shows the current pig again (the battle's end has been shown).</summary>
        void ShowFlyingZombie();
    }
}

namespace Kelvane.Zombie.Controller
{
    /// <summary>
    /// Runs the zombies of the main screen: walkers one at a time up to the table's cap, the flying pig on its cycle,
    /// the reward of each kill, the tutorial's zombie, and hiding and showing them around coffee time, moving on,
    /// popups and the game's modes.
    /// </summary>
    public class ZombieController : IZombieController
    {
        public const string RootViewTag = "RootView";
        public const string ZombieRootTag = "ZombieRoot";
        public const string FastTemplate = "Zombie/ZFast";
        public const string SlowTemplate = "Zombie/ZSlow";
        public const string VerySlowTemplate = "Zombie/ZVerySlow";
        public const string FlyingTemplate = "Zombie/ZFlying";
        public const string TutorialTemplate = "Zombie/ZTutorialZombie";
        public const string Fast = "Fast";
        public const string Slow = "Slow";
        public const string VerySlow = "VerySlow";
        public const string Pig = "Pig";

        public const float StartDelaySeconds = 0.2f;
        public const float PigRetrySeconds = 10f;
        public const float ShowDelaySeconds = 0.15f;
        public const float RegenerateSeconds = 2f;
        /// <summary>
        /// With EdgeMaxExclusive this gives whole distances of 46 to 49 for placing zombies that
        /// come back. 46 equals Walker.EndX, so they restart at or beyond the ends of the walk.
        /// </summary>
        public const int EdgeMin = 46;
        public const int EdgeMaxExclusive = 50;
        public const float LabelRise = 10f;
        /// <summary>
        /// The lower end of the reward draw, so a reward whose share starts at 0 loses this sliver
        /// of its range.
        /// </summary>
        public const float RewardDrawMin = 0.001f;
        public const int TutorialGas = 100;
        /// <summary>
        /// Below this gas rate a kill pays the fixed early amounts of GasReward.
        /// </summary>
        public const double EarlyGasPerSecond = 200;
        public const int RoundLimit = 200;

        [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
        [Inject] public ZombieConfig zombieData { get; set; } = null!;
        [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
        [Inject] public ChangeGasSignal changeGasSignal { get; set; } = null!;
        [Inject] public ChangeDiamondSignal changeDiamondSignal { get; set; } = null!;
        [Inject] public ChangeToolboxSignal changeToolboxSignal { get; set; } = null!;
        [Inject] public RoomViewModelCollection roomViewModelCollection { get; set; } = null!;
        [Inject] public IPopupController popupController { get; set; } = null!;
        [Inject] public IGlobalGameState gameState { get; set; } = null!;
        [Inject] public IPlayerData playerData { get; set; } = null!;
        [Inject] public IBattleGameBridge battleGameBridge { get; set; } = null!;

        public IZombie? flyPig;
        /// <summary>
        /// The node of the newest pig, kept apart from the list so a battle can hide the pig
        /// without touching the walkers. DestroyPig clears it together with flyPig.
        /// </summary>
        public Node? flyZombieObj;
        /// <summary>
        /// Walkers counted against the table's cap: raised by GenerateWalker, lowered by
        /// OnKilledZombie and set to 0 by OnGatherSurvivor. The pig and the tutorial zombie are not
        /// counted.
        /// </summary>
        public int totalWalkerOnScreen;
        /// <summary>
        /// True while a GenerateWalker loop is alive. OnKilledZombie reads it so that a kill never
        /// adds a second loop beside a running one.
        /// </summary>
        public bool isWalkerGenerationStarted;
        /// <summary>
        /// Blocks new walkers and pigs while true. The spawn loops keep running and check it after
        /// their waits, so clearing it is enough to resume.
        /// </summary>
        public bool isStopped;
        /// <summary>
        /// Running sums of the walker kinds' appear rates, index for index with walkerData. Change
        /// the two together.
        /// </summary>
        public List<float> appearRate = new();
        public ZombieData? flyPigData;
        public List<ZombieData> walkerData = new();
        public List<float> rewardRate = new();
        public Node? zombieRoot;
        public Node? flyZRoot;
        /// <summary>
        /// Holds walkers, the pig and the tutorial zombie, hidden ones included, so hiding and
        /// showing can reach them.
        /// </summary>
        public List<IZombie> zombiesOnScreen = new();
        /// <summary>
        /// True from the start of a moving on until RegenerateSeconds after its finish popup
        /// closes. It keeps a change to the normal state from showing the zombies early.
        /// </summary>
        public bool isMovingOn;
        /// <summary>
        /// Says that a show is still owed. ShowAgain clears it before placing the zombies, so a
        /// second show that runs later ends without moving them again.
        /// </summary>
        public bool isHidingZombie;
        /// <summary>
        /// The show started by the last return to the normal state, kept so that a level-up, friend
        /// or chest state can cancel it.
        /// </summary>
        public RoutineHandle ShowAllZombieIE;
        /// <summary>
        /// Stays set after the tutorial kill, so OnKilledZombie still recognises that zombie
        /// whichever of the two kill handlers runs first.
        /// </summary>
        public Node? tutorialZombie;

        private IZombie? _tutorial;
        private bool _generated;
        private bool _setUp;

        private static ZombieRandom Random => ZombieRandom.Shared;

        /// <summary><see cref="GenerateZombie"/> has been called.</summary>
        public bool IsGenerating => _generated;

        /// <summary>The zombies are out: the kinds are read and the spawn routines run.</summary>
        public bool IsSetUp => _setUp;

        /// <summary>
        /// Runs after injection, since it uses the dispatcher. It only prepares: no zombie is
        /// created here, and the handlers for kills and gathered survivors are added later, in
        /// GenerateZombieRoutine.
        /// </summary>
        [PostConstruct]
        public void Init()
        {
            isMovingOn = false;
            flyZRoot = FindTagged(RootViewTag);
            zombieRoot = FindTagged(ZombieRootTag);
            zombiesOnScreen = new List<IZombie>();
            ZombieTemplates.RegisterAll();
            ZombieLayout.Place(zombieRoot);
            ServiceLocator.Set(this);
            dispatcher.AddListener(GameEvent.MovingOnStart, OnMovingOnStartHide);
            dispatcher.AddListener(GameEvent.InGamePopupClose, OnInGamePopupClose);
            dispatcher.AddListener(GameEvent.ChangeGameState, OnChangeGameState);
            dispatcher.AddListener(GameEvent.CoffeeTimeActivated, OnCoffeeTimeActivated);
            dispatcher.AddListener(GameEvent.CoffeeTimeFinished, OnCoffeeTimeFinished);
            if (GlobalSettings.allowCheat)
            {
                ZombieDevSteps.Register();
            }
        }

        /// <summary>Starts the zombies of the main screen (once the screen is free). Once per run: a second start would double every spawn and reward.</summary>
        public void GenerateZombie()
        {
            if (_generated)
            {
                Debugger.LogWarning("The main-screen zombies are already out; a second start is ignored.");
                return;
            }

            // Set before the routine starts, because the routine may wait a long time for a free
            // screen and a second call in that time must already be refused.
            _generated = true;
            routineRunner.StartCoroutine(GenerateZombieRoutine());
        }

        public void HideFlyingZombie()
        {
            // Does nothing when no pig is out. Deactivating the node also silences the engine,
            // since FlyPigMediator stops the sound in OnDisable and starts it again in OnEnable.
            if (Exists(flyZombieObj))
            {
                flyZombieObj!.SetActive(false);
            }
        }

        public void ShowFlyingZombie()
        {
            if (Exists(flyZombieObj))
            {
                flyZombieObj!.SetActive(true);
            }
        }

        private IEnumerator GenerateZombieRoutine()
        {
            // Both conditions must hold in the same frame: no popup open and the game in its
            // normal state. They are checked again each frame.
            while (popupController.currentPopup != null || gameState.currentState != GameState.Normal)
            {
                yield return null;
            }

            yield return new WaitForSeconds(StartDelaySeconds);
            isStopped = false;
            zombiesOnScreen = new List<IZombie>();
            rewardRate = new List<float>();
            zombieRoot = FindTagged(ZombieRootTag);
            // Must come before the loops start: GenerateWalker picks from walkerData and
            // appearRate, and flyPigData decides whether the pig's loop runs at all.
            ReadKinds();
            routineRunner.StartCoroutine(GenerateWalker());
            if (flyPigData != null)
            {
                routineRunner.StartCoroutine(GenerateFlyZombie());
            }
            else
            {
                Debugger.LogWarning("The zombie table has no flying kind: no flying pig comes.");
            }

            dispatcher.AddListener(GameEvent.KilledZombie, OnKilledZombie);
            dispatcher.AddListener(GameEvent.GatherSurvivor, OnGatherSurvivor);
            _setUp = true;

            // No second moving-on handler clears the stop: a moving on creates nothing until the zombies come back.
        }

        private void ReadKinds()
        {
            // Only the first flying kind of the table is used. Null means there is none.
            flyPigData = zombieData.Zombie.FirstOrDefault(z => z.Type == ZombieType.Fly);
            walkerData = zombieData.Zombie.Where(z => z.Type == ZombieType.Walker).ToList();
            appearRate = new List<float>(walkerData.Count);
            var sum = 0f;
            foreach (var kind in walkerData)
            {
                // Turns rates into upper bounds for one draw: rates of 0.5, 0.3 and 0.2 become
                // 0.5, 0.8 and 1.0. A kind without a template still keeps its share, and a draw
                // that lands there brings nobody.
                sum += kind.AppearRate;
                appearRate.Add(sum);
                if (WalkerTemplate(kind.Name) == null)
                {
                    Debugger.LogWarning($"Zombie kind \"{kind.Name}\" has no walker template; it never comes.");
                }
            }
        }

        /// <summary>The template of a walker kind, or null for a name without one.</summary>
        public static string? WalkerTemplate(string name) => name switch
        {
            Fast => FastTemplate,
            Slow => SlowTemplate,
            VerySlow => VerySlowTemplate,
            _ => null,
        };

        /// <summary>
        /// Adds at most one walker per wait and ends once the cap is reached. OnKilledZombie starts
        /// it again when a walker's death makes room.
        /// </summary>
        private IEnumerator GenerateWalker()
        {
            isWalkerGenerationStarted = true;
            while (true)
            {
                if (totalWalkerOnScreen >= zombieData.TotalWalkerOnScreen)
                {
                    // Cleared before the routine ends, otherwise no later kill would start the
                    // loop again.
                    isWalkerGenerationStarted = false;
                    yield break;
                }

                yield return new WaitForRealSeconds(Random.Range(zombieData.WalkerTimeAppearMin, zombieData.WalkerTimeAppearMax));
                // A stopped round is dropped, not saved up: the loop goes back to the cap check
                // and a fresh random wait.
                if (isStopped)
                {
                    continue;
                }

                var v = Random.Value();
                var previous = 0f;
                for (var i = 0; i < walkerData.Count; i++)
                {
                    // The ranges are half open, so a draw matches one kind at most. With bounds
                    // 0.5, 0.8 and 1.0, a draw of 0.6 takes the second kind, and so does exactly
                    // 0.5. If the rates add up to less than 1, a draw above the last bound brings
                    // no walker this round.
                    if (previous <= v && v < appearRate[i])
                    {
                        if (CreateWalker(walkerData[i]))
                        {
                            totalWalkerOnScreen++;
                        }

                        break;
                    }

                    previous = appearRate[i];
                }
            }
        }

        /// <summary>Sends a walker of the kind in; false for a kind without a template.</summary>
        public bool CreateWalker(ZombieData kind)
        {
            var template = WalkerTemplate(kind.Name);
            if (template == null)
            {
                return false;
            }

            var node = NodePool.Shared.Spawn(template, zombieRoot);
            var zombie = node.GetComponent<IZombie>()!;
            // A pooled walker still carries the taps of its last life. Init sets them to 0,
            // refills the bar, ends old hit effects and calls Appear, which places it at an end of
            // the street.
            zombie.Init(kind, node, zombieRoot);
            zombiesOnScreen.Add(zombie);
            return true;
        }

        private IEnumerator GenerateFlyZombie()
        {
            while (true)
            {
                var info = playerData.OtherInfo;
                if (info.IsShowedFlyZombie)
                {
                    yield return new WaitForSeconds(PigRetrySeconds);
                }
                else
                {
                    info.IsShowedFlyZombie = false;
                    // Idle time counts towards the first pig. With a table time of 300 and 120.7
                    // idle seconds the wait is 180; with 400 idle seconds it is negative and the
                    // pig may come at once.
                    var wait = zombieData.FlyingZombieTimeAppear - (int)Math.Truncate(info.LastIdleTime);
                    if (wait > 0)
                    {
                        yield return new WaitForRealSeconds(wait);
                    }
                }

                // A pig that may not come now is skipped, not delayed: the loop still waits the
                // full cycle before the next try.
                if (!isStopped && !isMovingOn && !battleGameBridge.IsFighting && flyPigData != null)
                {
                    CreateFlyPig(flyPigData);
                }

                yield return new WaitForRealSeconds(zombieData.FlyingZombieTimeAppear);
                // From here on the loop takes the PigRetrySeconds branch, so later tries are the
                // table's time plus 10 seconds apart.
                playerData.OtherInfo.IsShowedFlyZombie = true;
            }
        }

        /// <summary>Sends a flying pig across; it leaves by itself after its time on screen.</summary>
        public void CreateFlyPig(ZombieData kind)
        {
            // The pig is never reused, so it is built for its one flight rather than taken from the pool.
            var node = Templates.Instantiate(FlyingTemplate, flyZRoot);
            node.SetActive(true);
            flyZombieObj = node;
            var pig = node.GetComponent<IZombie>()!;
            flyPig = pig;
            pig.Init(kind, node, flyZRoot);
            routineRunner.StartCoroutine(RemoveFlyPig(pig));
            zombiesOnScreen.Add(pig);
        }

        private IEnumerator RemoveFlyPig(IZombie pig)
        {
            // The count includes both ends, so a table value of 20 gives 21 waits of one second.
            for (var counter = 0; counter <= zombieData.FlyingZombieTimeOnScreen; counter++)
            {
                yield return new WaitForRealSeconds(1f);
            }

            // Only this pig leaves, and only when it is still flying: a killed pig has been dealt with.
            if (pig.IsAlive)
            {
                DestroyPig(pig);
            }
        }

        /// <summary>
        /// Reached when the pig's time runs out and when it is killed. Removing it from the list a
        /// second time has no effect.
        /// </summary>
        private void DestroyPig(IZombie pig)
        {
            zombiesOnScreen.Remove(pig);
            var node = pig.obj;
            // The fields are cleared only if they still point at this pig, so an older pig's end
            // cannot drop the reference to a newer one.
            if (ReferenceEquals(flyZombieObj, node))
            {
                flyZombieObj = null;
                flyPig = null;
            }

            if (Exists(node))
            {
                Node.Destroy(node);
            }
        }

        private void OnKilledZombie(object? payload)
        {
            // The tutorial zombie is left to OnKillTutorialZombie, which pays its fixed gas.
            // Handling it here too would lower a count it was never part of.
            if (payload is not IZombie zombie || ReferenceEquals(zombie.obj, tutorialZombie))
            {
                return;
            }

            zombiesOnScreen.Remove(zombie);
            var data = zombie.Data;
            if (data.Type == ZombieType.Walker)
            {
                totalWalkerOnScreen--;
                if (!isWalkerGenerationStarted)
                {
                    routineRunner.StartCoroutine(GenerateWalker());
                }
            }

            // Rebuilt for each kill because the rewards depend on the kind. Drop rates of 0.7 and
            // 0.3 become bounds 0.7 and 1.0.
            rewardRate.Clear();
            var sum = 0f;
            foreach (var reward in data.Reward)
            {
                sum += reward.DropRate;
                rewardRate.Add(sum);
            }

            var r = Random.Range(RewardDrawMin, 1f);
            var previous = 0f;
            for (var i = 0; i < data.Reward.Count; i++)
            {
                // The same half-open search as for walker kinds: with bounds 0.7 and 1.0, a draw
                // of 0.75 drops the second reward. A draw at or above the last bound drops
                // nothing.
                if (previous <= r && r < rewardRate[i])
                {
                    // Must run before the zombie goes back to the pool or is destroyed, because
                    // the label takes its position from the zombie's node.
                    DropReward(data.Reward[i], zombie);
                    break;
                }

                previous = rewardRate[i];
            }

            if (data.Type != ZombieType.Fly)
            {
                NodePool.Shared.Despawn(zombie.obj);
                zombie.obj.SetActive(false);
            }
            else
            {
                try
                {
                    DestroyPig(zombie);
                }
                catch (Exception)
                {
                    // The pig is gone either way.
                }
            }
        }

        /// <summary>Pays the reward of a kill (a pig's gas and diamonds wait for the triple-reward popup) and shows its label.</summary>
        public void DropReward(Reward reward, IZombie zombie)
        {
            var isPig = zombie.Data.Type == ZombieType.Fly;
            var label = SpawnLabel(zombie.obj);
            // A reward type without a case below keeps these defaults: nothing is paid, and a
            // pig's popup gets gas with a value of 1.
            var type = RewardType.Gas;
            BigDouble value = 1;
            var best = ZombieMath.HeighestTapProductionBonus(roomViewModelCollection, playerData);
            switch (reward.RewardType)
            {
                case RewardType.Diamond:
                    type = RewardType.Diamond;
                    if (!isPig)
                    {
                        changeDiamondSignal.Dispatch(reward.RewardBonus);
                    }

                    label.SetText(reward.RewardBonus.ToString(CultureInfo.InvariantCulture));
                    label.SetIcon(IconName.Diamond);
                    value = reward.RewardBonus;
                    break;
                case RewardType.BlueBox:
                    type = RewardType.BlueBox;
                    // Paid at once for a pig as well, unlike diamonds and gas.
                    changeToolboxSignal.Dispatch(reward.RewardBonus);
                    label.SetText(reward.RewardBonus.ToString(CultureInfo.InvariantCulture));
                    label.SetIcon(IconName.ToolBox);
                    value = reward.RewardBonus;
                    break;
                case RewardType.Gas:
                    var gps = ZombieMath.GasPerSecond(roomViewModelCollection);
                    // Either sign of an early game is enough: a gas rate under 200, or a best tap
                    // bonus under 1.
                    var early = gps < new BigDouble(EarlyGasPerSecond) || best < new BigDouble(1);
                    // A "Slow" kill at 150 gas per second is early and pays 20. At 5000 per second
                    // with a best tap of 40 it pays 40 * 5 = 200. Names without their own case,
                    // "VerySlow" among them, pay 10 early and three times the best tap later.
                    var amount = GasReward(zombie.Data.Name, early, gps, best);
                    label.SetText(ZombieMath.ConvertToWackyString(amount, 2));
                    label.SetIcon(IconName.Gas);
                    value = amount;
                    if (!isPig)
                    {
                        // Early amounts are sent as they are; later ones go through RoundSmall
                        // first. GasReward has already done that for a pig.
                        changeGasSignal.Dispatch(early ? amount : amount.RoundSmall(RoundLimit), true);
                    }

                    break;
            }

            label.StartAnimate();
            if (isPig)
            {
                dispatcher.Dispatch(GameEvent.TripleRewardsView, new TripleReward { rewardType = type, rewardValue = value });
            }
        }

        /// <summary>The gas a kill pays by kind, early in the game (fixed) or later (from the best tap or the gas rate).</summary>
        public static BigDouble GasReward(string name, bool early, BigDouble gasPerSecond, BigDouble bestTap) => name switch
        {
            Slow => early ? 20 : bestTap * 5,
            Fast => early ? 30 : bestTap * 8,
            Pig => early ? 100 : (gasPerSecond * 0.2).RoundSmall(RoundLimit),
            _ => early ? 10 : bestTap * 3,
        };

        private GasEffect SpawnLabel(Node at)
        {
            // The label hangs under the zombie layer and not under the zombie, so it stays when
            // the zombie's node is removed right after the kill.
            var node = NodePool.Shared.Spawn(ResourceConfig.GasEffect, zombieRoot);
            node.WorldPosition = at.WorldPosition + new Vector2(0f, LabelRise);
            return node.GetComponent<GasEffect>()!;
        }

        /// <summary>The tutorial's one zombie: a single tap kills it for 100 gas.</summary>
        public void GenerateTutorialZombie()
        {
            tutorialZombie = NodePool.Shared.Spawn(TutorialTemplate, zombieRoot);
            // Built here instead of read from the table, so the tutorial works whatever kinds the
            // table holds. It carries the "VerySlow" name but takes one tap.
            var kind = new ZombieData { TapToKill = 1, Speed = 2, Name = VerySlow };
            var zombie = tutorialZombie.GetComponent<IZombie>()!;
            _tutorial = zombie;
            zombie.Init(kind, tutorialZombie, zombieRoot);
            zombiesOnScreen.Add(zombie);
            // Listens on its own, as the tutorial may run before GenerateZombieRoutine has added
            // OnKilledZombie. The handler removes itself after the kill.
            dispatcher.AddListener(GameEvent.KilledZombie, OnKillTutorialZombie);
        }

        private void OnKillTutorialZombie(object? payload)
        {
            if (payload is not IZombie zombie || !ReferenceEquals(zombie, _tutorial))
            {
                return;
            }

            var label = SpawnLabel(zombie.obj);
            label.SetText(TutorialGas.ToString(CultureInfo.InvariantCulture));
            label.SetIcon(IconName.Gas);
            changeGasSignal.Dispatch(TutorialGas, true);
            label.StartAnimate();
            zombiesOnScreen.Remove(zombie);
            if (Exists(tutorialZombie))
            {
                Node.Destroy(tutorialZombie);
            }

            _tutorial = null;
            dispatcher.RemoveListener(GameEvent.KilledZombie, OnKillTutorialZombie);
        }

        /// <summary>
        /// Sets the flags as well as the visibility: isStopped keeps new zombies from appearing,
        /// and isHidingZombie tells the later show that there is work to do.
        /// </summary>
        public void HideAllZombie()
        {
            isHidingZombie = true;
            isStopped = true;
            SetAllActive(false);
        }

        private IEnumerator ShowAllZombie() => ShowAgain(ShowDelaySeconds);

        private IEnumerator ShowAgain(float delay)
        {
            // Zombies never come back behind an open popup, so spawning stays stopped until the
            // popup closes too.
            while (popupController.currentPopup != null)
            {
                yield return null;
            }

            isStopped = false;
            if (!isHidingZombie)
            {
                yield break;
            }

            isHidingZombie = false;
            foreach (var zombie in zombiesOnScreen)
            {
                var v = Random.Value();
                if (Exists(zombie.obj))
                {
                    var x = Random.Range(EdgeMin, EdgeMaxExclusive);
                    // Moved while still inactive, so they do not reappear in the middle of the
                    // street. A draw below 0.5 puts the zombie at the right, between 46 and 49,
                    // otherwise at the same distance to the left.
                    zombie.obj.LocalPosition = new Vector2(v < 0.5f ? x : -x, 0f);
                }
            }

            yield return new WaitForSeconds(delay);
            SetAllActive(true);
        }

        private void SetAllActive(bool active)
        {
            foreach (var zombie in zombiesOnScreen)
            {
                if (Exists(zombie.obj))
                {
                    zombie.obj.SetActive(active);
                }
            }

            // The pig is usually in the list as well. Setting the same state twice does no harm.
            if (Exists(flyZombieObj))
            {
                flyZombieObj!.SetActive(active);
            }
        }

        private void OnCoffeeTimeActivated()
        {
            if (!isHidingZombie)
            {
                HideAllZombie();
            }
        }

        private void OnCoffeeTimeFinished()
        {
            if (isHidingZombie)
            {
                routineRunner.StartCoroutine(ShowAllZombie());
            }
        }

        private void OnMovingOnStartHide()
        {
            isHidingZombie = true;
            isMovingOn = true;
            // Does what HideAllZombie does and also raises isMovingOn, which OnChangeGameState and
            // the pig's loop check.
            isStopped = true;
            SetAllActive(false);
        }

        private void OnInGamePopupClose()
        {
            // Other popups closing do not matter here; the pattern also fails quietly when there
            // was no previous popup.
            if (popupController.previousPopup is { Name: GamePopup.MovingOnFinish })
            {
                routineRunner.StartCoroutine(WaitToReGenerateZombie());
            }
        }

        private IEnumerator WaitToReGenerateZombie()
        {
            yield return new WaitForSeconds(RegenerateSeconds);
            // Lowered before the show, so state changes count again from here. ShowAgain then
            // waits for popups and another 2 seconds, so the zombies return 4 seconds after the
            // popup closes at the earliest.
            isMovingOn = false;
            yield return ShowAgain(RegenerateSeconds);
        }

        private void OnChangeGameState(object? payload)
        {
            // The event may carry the state itself or its number. A boxed enum does not match int,
            // so both cases are needed; any other payload falls back to the current state.
            var state = payload switch
            {
                GameState s => s,
                int i => (GameState)i,
                _ => gameState.currentState,
            };

            // Coffee time and a moving on end with their own show, so a return to the normal state
            // must not show the zombies while either lasts.
            if (state == GameState.Normal && !isMovingOn && isHidingZombie && !playerData.Bonus.IsCoffeeTimeActivated)
            {
                ShowAllZombieIE = routineRunner.StartCoroutine(ShowAllZombie());
                return;
            }

            if (state is GameState.LevelUp or GameState.AddFriend or GameState.OpenChest)
            {
                if (ShowAllZombieIE.IsValid)
                {
                    // A show that is still waiting would otherwise bring the zombies out over the
                    // new screen.
                    routineRunner.StopCoroutine(ShowAllZombieIE);
                }

                HideAllZombie();
                return;
            }

            // Zombies already hidden are hidden again, which also raises isStopped anew. This is
            // the path for a return to the normal state during coffee time. The upgrade and coffee
            // states leave things as they are.
            if (isHidingZombie && !isMovingOn && state != GameState.Upgrade && state != GameState.CoffeTime)
            {
                HideAllZombie();
            }
        }

        private void OnGatherSurvivor()
        {
            isStopped = true;
            totalWalkerOnScreen = 0;
            foreach (var zombie in zombiesOnScreen)
            {
                if (Exists(zombie.obj))
                {
                    zombie.obj.SetActive(false);
                    // Destroy ends the walk and stops the node's tweens; it does not free the
                    // node, which stays in the list.
                    zombie.Destroy();
                }
            }
        }

        private static Node? FindTagged(string tag) => GameWorld.HasCurrent ? GameWorld.Current.FindWithTag(tag) : null;

        /// <summary>
        /// A node can be destroyed while a list or field still refers to it, so callers ask this
        /// before using one. A node whose destruction has begun counts as gone.
        /// </summary>
        private static bool Exists(Node? node) => node is { IsDestroyed: false, IsDestroying: false };
    }
}
