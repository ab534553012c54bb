/*
 * Runs the acid ability as two cooperating clocks. The skill's routine spawns a pooled acid node,
 * waits in fixed ticks, burns zombies between the pool's two edge nodes and returns the node after
 * Lifetime. The AtrociousAcid component on that node moves the right edge and draws the pool frame
 * by frame from its own age. They meet in three places: the skill reads the edge positions and
 * startPointMovementTime, and the component times its fade by the skill's Lifetime.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>A pool of acid before the gate that burns the zombies walking through it, tick by tick.</summary>
public class AtrociousAcidSkill : BaseSkill
{
    public const float Tick = 0.4f;
    public const float Lifetime = 20f;
    public const float GateOffset = 21f;
    /// <summary>
    /// Compared with a random draw that has to be greater, so for an even draw between 0 and 1
    /// about 60 percent of the hits show a flash.
    /// </summary>
    public const float FlashChance = 0.4f;

    /// <summary>Zombies at this height or above walk over the acid.</summary>
    public static readonly float MaxHeight = BattleFloor.At(5f);

    public List<Node> listExplosion = new();
    public int last = 40;
    public Node? FortressGroundGate;

    /// <summary>
    /// The base call comes first because it sets battleController, whose root is the parent of the
    /// spawned flashes.
    /// </summary>
    public override void Initial(Database.Google.ActiveAbilityRawData rawData, SkillUIHUD UI, bool isLocked, int level, int roomLevel)
    {
        base.Initial(rawData, UI, isLocked, level, roomLevel);
        FortressGroundGate = GameWorld.Current.FindWithTag(BattleObjectTagName.FortressGroundGrate);
        listExplosion.Clear();
        // Fills the pool ahead of the fight. All 40 are spawned before any goes back; returning
        // each at once could hand the same node out again and leave the pool with a single flash.
        for (var i = 0; i < last; i++)
        {
            listExplosion.Add(NodePool.Shared.Spawn(BattlePrefabName.ACID_FLASH, battleController.battleRoot));
        }

        foreach (var flash in listExplosion)
        {
            NodePool.Shared.Despawn(flash);
        }
    }

    public override void OnCountDown()
    {
    }

    public override void OnCountDownEnd()
    {
    }

    /// <summary>The acid template of the shelter's size.</summary>
    public static string TemplateFor(int roomsUnlocked) =>
        BattlePrefabName.ATROCIOUS_ACID + roomsUnlocked.ToString(CultureInfo.InvariantCulture);

    public override IEnumerator OnActiveSkill()
    {
        var rooms = ServiceLocator.IsSet<Model.IPlayerData>() ? ServiceLocator.Get<Model.IPlayerData>().Detail.totalRoomIDUnlocked : 1;
        var node = NodePool.Shared.Spawn(TemplateFor(rooms), battleController.battleRoot);
        // A pooled pool keeps its last place: it is put back before the gate on every use.
        node.LocalPosition = new Vector2((FortressGroundGate?.WorldPosition.X ?? 0f) + GateOffset, BattleFloor.Lift);
        var acid = node.GetComponent<AtrociousAcid>()!;

        // Each activation keeps its own clock, so an overlapping one runs its full time too.
        var startTime = 0f;
        var tick = new WaitForSeconds(Tick);
        yield return tick;
        while (true)
        {
            startTime += Tick;
            // Burning waits until the right edge has finished spreading. With the default of 4
            // seconds, that is around the tenth tick.
            if (startTime > acid.startPointMovementTime)
            {
                Burn(acid);
            }

            if (startTime > Lifetime)
            {
                // No later tick of this pool will reset the zombies, so the state set by BePossion
                // is cleared here before the node goes back.
                foreach (var zombie in Zombies)
                {
                    zombie.BeNormal();
                }

                NodePool.Shared.Despawn(node);
                yield break;
            }

            yield return tick;
        }
    }

    /// <summary>One tick over the zombies present when it starts.</summary>
    public void Burn(AtrociousAcid acid)
    {
        var right = acid.startPoint.WorldPosition.X;
        var left = acid.endPoint.WorldPosition.X;
        // With a tick of 0.4 the factor is 0.25: an ability value of 40 takes 10 per tick.
        var damage = skillProperties.AbilityValue * (0.1f / Tick);
        // Works on a copy, since damage may change the live list and a foreach over a changed list
        // throws. The copy has to be returned at the end.
        var zombies = ZombieSnapshot.Take(Zombies);
        foreach (var zombie in zombies)
        {
            var at = zombie.Node.WorldPosition;
            if (zombie.IsAlive && at.X <= right && at.X >= left && at.Y < MaxHeight && !zombie.IsFlying)
            {
                zombie.TakeDamage(null, damage, false);
                if (SeededRandom.Current.Value > FlashChance)
                {
                    SpawnFx(BattlePrefabName.ACID_FLASH, at);
                }

                zombie.BePossion();
            }
            else
            {
                zombie.BeNormal();
            }
        }

        ZombieSnapshot.Return(zombies);
    }
}

/// <summary>The acid pool: its right edge spreads out from the pouring point, then the pool lies until it is taken away.</summary>
public class AtrociousAcid : Component, IPoolable
{
    public static readonly Vector2 PourPoint = new(-27.1f, -35.8f);

    public Node startPoint = null!;
    public Node endPoint = null!;
    public float startPointMovementTime = 4f;
    public float endPointMovementTime = 8f;
    public float startPointMovementSpeed = 10f;
    public Vector3 originalStartPoint;
    public Vector3 originalEndPoint;
    public RectShape? pool;
    private float _age;

    protected override void Start()
    {
        originalStartPoint = new Vector3(PourPoint, 0f);
        originalEndPoint = new Vector3(PourPoint, 0f);
        startPointMovementSpeed = 10f;
        Restart();
    }

    protected override void OnEnable() => Restart();

    public void OnSpawned() => Restart();

    public void OnDespawned()
    {
    }

    /// <summary>
    /// Both times grow by 0.214 per room and stay 6 seconds apart: room 1 gives 1.5 and 7.5. The
    /// edge's speed is fixed, so a longer time also means a wider pool and a later first burn.
    /// </summary>
    public void ResetTime(int RoomID)
    {
        startPointMovementTime = RoomID * 0.214f + 1.286f;
        endPointMovementTime = RoomID * 0.214f + 7.286f;
    }

    /// <summary>
    /// Called from Start, OnEnable and OnSpawned, so a reused node begins again at zero width and
    /// age. The points may still be unset at that moment; endPoint is expected to be set whenever
    /// startPoint is.
    /// </summary>
    private void Restart()
    {
        _age = 0f;
        if (startPoint != null)
        {
            startPoint.LocalPosition = new Vector2(PourPoint.X, PourPoint.Y);
            endPoint.LocalPosition = new Vector2(PourPoint.X, PourPoint.Y);
        }

        Draw();
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        // The position is computed from the age, not added up, so frame rate does not affect it.
        // At speed 10 for 4 seconds the edge goes from -27.1 to about 12.9, then stays.
        if (_age <= startPointMovementTime)
        {
            startPoint.LocalPosition = new Vector2(PourPoint.X + startPointMovementSpeed * _age, PourPoint.Y);
        }

        Draw();
    }

    private void Draw()
    {
        if (pool == null || startPoint == null)
        {
            return;
        }

        var left = endPoint.LocalPosition.X;
        var right = startPoint.LocalPosition.X;
        pool.Node.LocalPosition = new Vector2((left + right) / 2f, PourPoint.Y);
        // Both edges coincide at the start, so the width is held at 0.5 or more.
        pool.Size = new Vector2(MathF.Max(0.5f, right - left), 1.4f);
        // Full strength until 1.5 seconds before Lifetime, then down to nothing: age 19.25 gives
        // 0.5, age 20 gives 0.
        var fade = Math.Clamp((AtrociousAcidSkill.Lifetime - _age) / 1.5f, 0f, 1f);
        pool.Color = pool.Color.WithAlpha(0.85f * fade);
    }
}
