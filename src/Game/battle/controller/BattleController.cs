/*
 * Drives a single battle from set-up to the last spawned zombie. PostConstruct finds the scene
 * nodes, registers the controller and schedules GeneralInitial, which applies passives, computes
 * health, loads the wave and starts separate coroutines for skills, weapons, spawning and the
 * clock. The spawn loop walks the sub-waves, creates each zombie through the factory, places it
 * beyond the camera and then lets it walk. The coroutines share the controller's counters and
 * collections, so set-up has to fill these before they start. BattlePassiveSkill turns each
 * equipped passive into changes of the shared modifiers.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;
using ZombieSheet = Kelvane.Database.Google.Zombie;

namespace Kelvane.Zombie.Battle;

/// <summary>
/// The controller as the service locator hands it out: PostConstruct registers it under this type
/// and the bridge unregisters it when the battle is torn down.
/// </summary>
public interface IBattleController
{
    Node? PoolBin { get; set; }
    Node? battleRoot { get; set; }
    Node? FortressGroundGate { get; set; }
    Node? FortressRivivalGate { get; set; }
    WaveConfig? WaveData { get; set; }
    /// <summary>
    /// GeneralInitial replaces this list and WeaponCollection with new ones, so a reference taken
    /// before set-up no longer shows the battle's contents.
    /// </summary>
    List<BaseZombieEntity> ZombieCollection { get; set; }
    List<BaseWeaponEntity> WeaponCollection { get; set; }
    /// <summary>
    /// Grows when a zombie is spawned, not when it dies, so during a fight it covers the zombies
    /// sent out so far.
    /// </summary>
    double BattleGasReward { get; set; }
    int BattleHealth { get; set; }
    int BattleTime { get; set; }
    int TotalKilledZombie { get; set; }
    int TotalZombieGenerated { get; set; }
    int CurrentWaveNumber { get; set; }

    /// <summary>Set by the end command: the battle's outcome is booked, later deaths and arrivals count nothing.</summary>
    bool IsFinished { get; set; }

    void GeneralInitial();
    void InitialWeapon();
    void InitialZombie();
    void InitialSkill();
    void AutoGenerateZombie();
    void StopAutoGenerateZombie();
    void PrepairDamageText();
}

/// <summary>Runs one battle: set-up, passives, battle health and the spawn loop of its wave.</summary>
public class BattleController : IBattleController
{
    /// <summary>
    /// Delays GeneralInitial because it reads the global properties from the service locator, and
    /// StartBattleCommand has those built as a separate singleton.
    /// </summary>
    public const float SetUpDelay = 0.5f;
    public const float FirstZombieDelay = 3f;
    public const float SubWavePause = 2f;
    public const float WalkDelay = 0.1f;
    public const int DamageTextPoolSize = 200;
    public const int MaxSpawnLanes = 10;
    public const float SpawnLaneWidth = 10f;

    /// <summary>True for a wave of the normal sheet, false for a season wave; set before the battle starts.</summary>
    public static bool isNormalBattle = true;

    private readonly List<Node> _warmTexts = new();
    private RoutineHandle _spawnLoop;
    private RoutineHandle _clock;

    /// <summary>
    /// The flag is static and so carries over from one controller to the next; the registered
    /// callback returns it to a normal battle.
    /// </summary>
    static BattleController() => GameStatics.Register(() => isNormalBattle = true);

    [Inject] public IBattleRoutineRunner battleRoutineRunner { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IBattleTimeController battleTimeController { get; set; } = null!;
    [Inject] public IWeaponAndAbilityCollection weaponAndAbilityCollection { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModelCollection { get; set; } = null!;

    public Node? PoolBin { get; set; }
    public int BattleHealth { get; set; }
    public int BattleTime { get; set; }
    public int TotalZombieGenerated { get; set; }
    public int TotalKilledZombie { get; set; }
    /// <summary>Zombies the street list holds before it grows: a crowd does not grow it in the middle of a fight.</summary>
    public const int StreetCapacity = 128;

    public List<BaseZombieEntity> ZombieCollection { get; set; } = new(StreetCapacity);
    public List<BaseWeaponEntity> WeaponCollection { get; set; } = new();
    public Node? FortressGroundGate { get; set; }
    public Node? FortressRivivalGate { get; set; }
    public int CurrentWaveNumber { get; set; }
    public double BattleGasReward { get; set; }
    public WaveConfig? WaveData { get; set; }
    /// <summary>
    /// Index of the next element in the current sub-wave. Skipped zombies advance it too, and it
    /// returns to 0 with each new sub-wave.
    /// </summary>
    public int CurrentSubWaveZombieGenerated { get; set; }
    /// <summary>
    /// Counts from 1, so it is the number of the running sub-wave and at the same time the
    /// zero-based index of the one after it.
    /// </summary>
    public int CurrentSubWaveIndex { get; set; }
    public SubWaveConfig? CurrentSubWaveConfig { get; set; }
    public ZombieSheet? ZombieConfig { get; set; }
    public Node? battleRoot { get; set; }
    public bool IsFinished { get; set; }

    /// <summary>Battle seconds between two zombies of a sub-wave.</summary>
    public float SpawnGap { get; private set; }

    [PostConstruct]
    public void PostConstruct()
    {
        Debugger.Log("Battle Controller Init");
        var world = GameWorld.Current;
        FortressGroundGate = world.FindWithTag(BattleObjectTagName.FortressGroundGrate);
        FortressRivivalGate = world.FindWithTag(BattleObjectTagName.FortressRivivalGate);
        PoolBin = world.FindWithTag(BattleConstant.POOL_BIN_TAG);
        ServiceLocator.Set<IBattleController>(this);
        // The clock only adds to BattleTime, and AutoGenerateZombie leaves it alone, so it is
        // zeroed here.
        BattleTime = 0;
        battleRoutineRunner.StartCoroutine(InitialRoutine());
    }

    private IEnumerator InitialRoutine()
    {
        yield return new WaitForSeconds(SetUpDelay);
        GeneralInitial();
    }

    /// <summary>
    /// The order matters: passives come before health, and the wave is loaded and checked before
    /// anything that depends on it is started.
    /// </summary>
    public void GeneralInitial()
    {
        var config = ConfigReader.Assets().LoadSheet<GlobalConfig>().Rows;
        if (config.Length > 0)
        {
            BattleConstant.CRITICAL_DAMAGE_FACTOR = config[0].Criticalratefactor;
        }

        // Must precede the health sum below, because a passive can raise additionalBattleHealth.
        // It adds to the modifiers rather than setting them, so a second run on the same object
        // would count each passive twice.
        InitialPassiveSkill();
        TotalKilledZombie = 0;
        var modifiers = ServiceLocator.Get<IBattleGlobalProperties>().additionalData;
        BattleHealth = BattleConstant.DEFAUTL_BATTLE_HEALTH + modifiers.additionalBattleHealth;
        battleTimeController.BattleSpeed = 1f;
        battleRoot = GameWorld.Current.FindWithTag(BattleConstant.BATTLE_ROOT_TAG);
        CurrentWaveNumber = playerData.Detail.totalOfWinningBattle;
        // The win count is passed on unchanged, whereas the chosen season wave is lowered by one:
        // a currentChooseWave of 1 is read as index 0.
        WaveData = isNormalBattle
            ? ConfigReader.ReadWaveConfig(playerData.Detail.totalOfWinningBattle)
            : ConfigReader.ReadSeasonWaveConfig(playerData.Detail.currentChooseWave - 1);
        ZombieCollection = new List<BaseZombieEntity>(StreetCapacity);
        WeaponCollection = new List<BaseWeaponEntity>();
        ZombieConfig = ConfigReader.ReadZombieData();
        // This check also protects AutoGenerateZombie, which takes the first sub-wave without
        // testing and divides by TotalZombie for the spawn gap.
        if (WaveData == null || WaveData.TotalSubWave == 0 || WaveData.TotalZombie == 0)
        {
            // Past the sheet (or an empty row) there is nothing to fight: leave as a quit would, nothing counted.
            Debugger.LogError("No wave to fight: the battle ends as a quit.");
            // A normal battle passes (true, false), which reopens the buttons. A season battle
            // passes (false, true), which makes the bridge bring the season popup back without
            // starting the next wave.
            ServiceLocator.Get<IBattleGameBridge>().BattleEnd(isNormalBattle, !isNormalBattle);
            return;
        }

        InitialSkill();
        InitialWeapon();
        PrepairDamageText();
        AutoGenerateZombie();
        battleRoutineRunner.StartCoroutine(RoomAnimationRoutine());
    }

    /// <summary>Adds the passives equipped to the unlocked rooms to the battle-wide modifiers.</summary>
    public void InitialPassiveSkill()
    {
        var modifiers = ServiceLocator.Get<IBattleGlobalProperties>().additionalData;
        var rooms = playerData.Detail.totalRoomIDUnlocked;
        var passives = weaponAndAbilityCollection.passiveAbilityCollection?.data;
        var sheet = ConfigReader.ReadPassiveAbilityData().Rows;
        // Unlocked rooms are the first entries of the collection, and the shorter count wins: 5
        // unlocked rooms with 3 view models visit indices 0 to 2.
        for (var i = 0; i < rooms && i < roomViewModelCollection.Count; i++)
        {
            var name = roomViewModelCollection[i].model.AbilityName;
            // A room without a usable ability is passed over: no name, the word "Empty", or a name
            // of at most two characters. A missing passive collection skips them all.
            if (string.IsNullOrEmpty(name) || name == "Empty" || name.Length <= 2 || passives == null)
            {
                continue;
            }

            // A passive needs two matches by name: the player's entry supplies the level, the
            // sheet row supplies the bonuses. The same passive in two rooms is added twice.
            var passive = passives.Find(p => p.Name == name);
            if (passive == null)
            {
                continue;
            }

            Debugger.Log("Ability Name :" + name);
            var row = Array.Find(sheet, r => r.Name == name);
            if (row == null)
            {
                Debugger.LogError("No passive ability row named " + name + "; it adds nothing.");
                continue;
            }

            BattlePassiveSkill.Init(row, passive.Level, modifiers);
        }
    }

    public void InitialSkill() => battleRoutineRunner.StartCoroutine(InitSkillRoutine());

    /// <summary>The four skill slots of this battle, in slot order; empty until the skill routine ran.</summary>
    public BaseSkill[] Skills { get; private set; } = Array.Empty<BaseSkill>();

    private IEnumerator InitSkillRoutine()
    {
        yield return new WaitForSeconds(WeaponDelay);
        Skills = SkillSlots.Create(playerData.Detail.totalRoomIDUnlocked, roomViewModelCollection, weaponAndAbilityCollection);
    }

    public void InitialWeapon() => battleRoutineRunner.StartCoroutine(InitialWeaponRoutine());

    public const float WeaponDelay = 0.1f;
    public const float ReadyDelay = 3f;
    public const float RoomAnimationDelay = 1f;

    private IEnumerator InitialWeaponRoutine()
    {
        yield return new WaitForSeconds(WeaponDelay);
        BattleWeaponSetup.CreateRoomWeapons(this, playerData.Detail.totalRoomIDUnlocked, roomViewModelCollection, weaponAndAbilityCollection);
        // Planning reads WeaponCollection, so it has to follow the creation of the room weapons.
        // The reservation is started without being awaited and runs alongside the ready delay.
        battleRoutineRunner.StartCoroutine(BattlePools.Reserve(BattlePools.Plan(WeaponCollection, WaveData)));
        yield return new WaitForSeconds(ReadyDelay);
        // Weapons are initialised 3.1 seconds after InitialWeapon, 0.1 to create them plus 3 to
        // get ready. Initial must not add to or remove from this list, since that would break the
        // enumeration.
        foreach (var weapon in WeaponCollection)
        {
            weapon.Initial();
        }
    }

    private IEnumerator RoomAnimationRoutine()
    {
        // Waits independently of the time scale, so a changed battle speed does not shift the room
        // animation.
        yield return battleRoutineRunner.TimeScaleIndependentWaitForSeconds(RoomAnimationDelay);
        if (ServiceLocator.IsSet<HUDBattleRoomMediator>())
        {
            ServiceLocator.Get<HUDBattleRoomMediator>().view.ShowRoomAnimation();
        }
    }

    public void PrepairDamageText()
    {
        _warmTexts.Clear();
        // Takes out all 200 texts before returning any; returning each at once could hand the same
        // node out again and leave the pool with a single text.
        for (var i = 0; i < DamageTextPoolSize; i++)
        {
            _warmTexts.Add(NodePool.Shared.Spawn(HUDTextFX.TemplatePath, PoolBin));
        }

        foreach (var text in _warmTexts)
        {
            NodePool.Shared.Despawn(text);
        }

        _warmTexts.Clear();
    }

    public void InitialZombie() => AutoGenerateZombie();

    /// <summary>
    /// Needs a wave with at least one sub-wave, which GeneralInitial has verified. It resets the
    /// spawn counters but not the kill count or the battle time.
    /// </summary>
    public void AutoGenerateZombie()
    {
        var wave = WaveData!;
        CurrentSubWaveIndex = 1;
        TotalZombieGenerated = 0;
        CurrentSubWaveZombieGenerated = 0;
        CurrentSubWaveConfig = wave.SubWaveCollection[0];
        // The gap shrinks as the wave grows but stays above 0.38: 20 zombies give 7 / 20 + 0.38 =
        // 0.73, and 70 give 0.48.
        SpawnGap = SpawnGapFor(wave.TotalZombie);
        _spawnLoop = battleRoutineRunner.StartCoroutine(SpawnLoop());
        _clock = battleRoutineRunner.StartCoroutine(BattleClock());
    }

    /// <summary>7 / zombies + 0.38 battle seconds, in single precision.</summary>
    public static float SpawnGapFor(int totalZombie) => 7f / totalZombie + 0.38f;

    /// <summary>
    /// Ends spawning and the clock together. Zombies already on the street stay in their
    /// collection, and the counters keep their values.
    /// </summary>
    public void StopAutoGenerateZombie()
    {
        battleRoutineRunner.StopCoroutine(_spawnLoop);
        battleRoutineRunner.StopCoroutine(_clock);
    }

    private IEnumerator BattleClock()
    {
        // One wait object is reused for each tick instead of creating a new one every second. The
        // loop has no exit of its own and runs until its handle is stopped.
        var second = battleRoutineRunner.NewWait();
        while (true)
        {
            yield return second.For(1f);
            BattleTime += 1;
        }
    }

    private IEnumerator SpawnLoop()
    {
        var wave = WaveData!;
        var walkDelay = new WaitForSeconds(WalkDelay);
        var wait = battleRoutineRunner.NewWait();
        yield return wait.For(FirstZombieDelay);
        // Example with sub-waves of 2 and 3 zombies, 5 in total and a gap of 1.78: two spawn, the
        // index moves from 1 to 2, and three more spawn. Between the sub-waves pass 1.78 + 2 +
        // 1.78 = 5.56 seconds, besides the short walk delay.
        while (TotalZombieGenerated < wave.TotalZombie)
        {
            var sub = CurrentSubWaveConfig!;
            if (CurrentSubWaveZombieGenerated < sub.TotalZombieType)
            {
                var zombie = SpawnNext(sub.SubWaveElementCollection[CurrentSubWaveZombieGenerated]);
                // Both counters rise only after the spawn, so naming and lane choice see the
                // number of earlier zombies, 0 for the first. They rise for a skipped zombie as
                // well, otherwise the loop would retry the same element forever.
                CurrentSubWaveZombieGenerated += 1;
                TotalZombieGenerated += 1;
                if (zombie != null)
                {
                    yield return walkDelay;
                    // The zombie may have died or left the street during the walk delay, so it is
                    // sent off only if it is alive and still listed.
                    if (zombie.IsAlive && ZombieCollection.Contains(zombie))
                    {
                        zombie.Go();
                    }
                }
                else if (TotalZombieGenerated >= wave.TotalZombie)
                {
                    CheckWonWithoutZombies();
                }

                yield return wait.For(SpawnGap);
            }
            else
            {
                // Reached when the sub-waves hold fewer zombies than TotalZombie promises; the
                // loop then stops instead of indexing past the last sub-wave.
                if (CurrentSubWaveIndex >= wave.TotalSubWave)
                {
                    yield break;
                }

                CurrentSubWaveZombieGenerated = 0;
                // Read before the increment: with the index at 1 this picks the second sub-wave,
                // and the index then becomes 2.
                CurrentSubWaveConfig = wave.SubWaveCollection[CurrentSubWaveIndex];
                CurrentSubWaveIndex += 1;
                yield return wait.For(SubWavePause);
                yield return wait.For(SpawnGap);
            }
        }
    }

    // A skipped last zombie must not leave the battle without an end.
    private void CheckWonWithoutZombies()
    {
        // A win is announced only with an empty street and no outcome booked yet. While zombies
        // are still out, nothing is sent from here.
        if (ZombieCollection.Count == 0 && !IsFinished && ServiceLocator.IsSet<BattleSignalManager>())
        {
            ServiceLocator.Get<BattleSignalManager>().battleEndSignal.Dispatch(true);
        }
    }

    private BaseZombieEntity? SpawnNext(SubWaveElement element)
    {
        // Looks the root up again if set-up found none.
        battleRoot ??= GameWorld.Current.FindWithTag(BattleConstant.BATTLE_ROOT_TAG);
        var row = ZombieRow(element.ZombieName);
        if (row == null)
        {
            Debugger.LogError("No zombie row for " + element.ZombieName + "; the zombie is skipped.");
            return null;
        }

        // The league multiplier applies to season battles only, and falls back to 1 when its data
        // is missing.
        var leagueFactor = isNormalBattle ? 1f : ConfigReader.ReadLeagueUpgradeFactorData()?.Leagueupgradefactormultiplier ?? 1f;
        // The gate supplies the height at which the zombie walks in, since PlaceOffScreen changes
        // only X. Without a gate the origin is used.
        var spawn = FortressRivivalGate?.WorldPosition ?? Vector2.Zero;
        var zombie = ZombieFactory.CreateZombie(element.ZombieName, element.IsBoss, WaveData!.UpgradeFactor, row, battleRoot, spawn, leagueFactor);
        PlaceOffScreen(zombie);
        zombie.Node.Name = ZombieFactory.SpawnName(element.ZombieName, TotalZombieGenerated);
        BattleGasReward += row.Gasreward;
        ZombieCollection.Add(zombie);
        return zombie;
    }

    /// <summary>The first row whose code name starts with the kind's letter.</summary>
    public ZombieRawData? ZombieRow(ZombieCodeName name)
    {
        var rows = (ZombieConfig ??= ConfigReader.ReadZombieData()).Rows;
        foreach (var row in rows)
        {
            // Subtracting 97, the code of 'a', turns a lower-case letter into the enum's number:
            // 'a' matches 0 and 'c' matches 2. Rows with an empty code name are passed over.
            if (row.Codename.Length > 0 && row.Codename[0] - 97 == (int)name)
            {
                return row;
            }
        }

        return null;
    }

    // Just off the right edge of the view, in one of up to ten lanes of 10 units further right.
    private void PlaceOffScreen(BaseZombieEntity zombie)
    {
        var camNode = GameWorld.Current.FindWithTag(BattleConstant.BATTLE_CAMERA_TAG);
        var cam = camNode?.GetComponent<Camera>();
        // Without a battle camera there is no edge to measure from, and the zombie stays where the
        // factory put it.
        if (cam == null)
        {
            return;
        }

        var h = cam.OrthographicSize;
        var screen = GameWorld.Current.ScreenSize;
        // Half the view's width, from half its height and the screen's aspect: a size of 90 on a
        // 1920 by 1080 screen gives 160.
        var w = h * screen.X / screen.Y;
        var b = zombie.MeshBounds.Left;
        // The choice of lanes widens with the zombies already generated: the first takes lane 0
        // without a draw, the fifth draws from 0 to 3, and from the eleventh on the draw covers 0
        // to 9.
        var m = Math.Min(TotalZombieGenerated, MaxSpawnLanes);
        var k = m == 0 ? 0 : SeededRandom.Current.Range(0, m);
        var p = zombie.Node.WorldPosition;
        // Moves the mesh's left edge, not the node's origin, to the right edge of the view plus
        // the lane offset. With the camera at 0, w 160, b 40, p.X 60 and k 2, X becomes 60 + 20 +
        // 120 = 200; the shift of 140 takes the edge from 40 to 180, which is 160 + 20.
        zombie.Node.WorldPosition = new Vector2(p.X + k * SpawnLaneWidth - (b - cam.Position.X - w), p.Y);
    }
}

/// <summary>A passive ability's bonus added to the battle-wide modifiers.</summary>
public static class BattlePassiveSkill
{
    public static void Init(PassiveAbilityRawData row, int level, AdditionalData data)
    {
        // Level 1 gives the plain bonus and each further level adds one upgrade step: 0.1 with a
        // step of 0.02 is 0.14 at level 3. Bonuses are summed, so two such passives take a
        // modifier from 1 to 1.28.
        var value = row.Firstbonus + (level - 1) * row.Firstupgradebonus;
        var second = row.Secondbonus + (level - 1) * row.Secondupgradebonus;
        // The second bonus counts only for the types that name two effects. A type without a case
        // here leaves the modifiers unchanged.
        switch (row.PASSIVEBONUSTYPE)
        {
            case PassiveBonusType.Damage:
                data.damage += value;
                break;
            case PassiveBonusType.DamageNAttackSpeed:
                data.damage += value;
                data.attackSpeed += second;
                break;
            case PassiveBonusType.ZombieSpeed:
                data.zombieSpeed += value;
                break;
            case PassiveBonusType.DamageNZombieSpeed:
                data.damage += value;
                data.zombieSpeed += second;
                break;
            case PassiveBonusType.AttackSpeed:
                data.attackSpeed += value;
                break;
            case PassiveBonusType.AttackSpeedNZombieSpeed:
                data.attackSpeed += value;
                data.zombieSpeed += second;
                break;
            case PassiveBonusType.PernaltyZombie:
                // The cast drops the fraction for each passive separately, so two bonuses of 1.5
                // add 2 health in all, not 3.
                data.additionalBattleHealth += (int)value;
                break;
            case PassiveBonusType.ZombieHP:
                data.zombieHP += value;
                break;
        }
    }
}
