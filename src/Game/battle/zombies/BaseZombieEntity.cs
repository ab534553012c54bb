using System.Numerics;
using System.Runtime.InteropServices;
using Kelvane.Database.Google;
using Kelvane.StateKit;
using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>
/// A battle zombie: enters from the right, walks to the gate and either dies under fire or reaches the gate.
/// Pooled objects keep their machine and fields, so <see cref="Initial"/> re-initialises what a life relies on.
/// </summary>
public abstract class BaseZombieEntity : TimeScaleIndependentUpdate
{
    /// <summary>Texts kept for damage amounts; bounded so a long run of varied amounts cannot grow it without end.</summary>
    public const int DamageTextCacheLimit = 1024;

    public static readonly Color frezeeColor = Color.FromRgba(0, 255, 255);
    public static readonly Color posionColor = Color.FromRgba(0, 255, 76);
    public static readonly Color normalColor = Color.FromRgba(255, 255, 255);

    /// <summary>
    /// Damage amounts as shown, keyed by the amount rounded to a tenth: the first amount of each tenth is the one its
    /// hits show, and its text is built only when asked for as a string (<see cref="DamageText"/>); a hit writes it
    /// into its label's buffer. Sized for the bound up front, so new amounts do not grow it.
    /// </summary>
    public static readonly Dictionary<long, DamageShown> damageDic = new(DamageTextCacheLimit);

    /// <summary>The amount a tenth shows, and its text once built.</summary>
    public struct DamageShown
    {
        public double Amount;
        public string? Text;
    }

    private double _currentHP;
    private float _currentWalkSpeed;
    private readonly Vector3 _hudTextSize = new(0.6f, 0.6f, 0.6f);

    public bool isAlreadyInitial;
    public float moveBack;
    public IColored? zombieSprite;
    public SKStateMachine<BaseZombieEntity> stateMachine = null!;
    public bool IsBoss;
    public bool IsStun;
    public bool IsFlying;
    public bool IsDebug;
    // Room for every room's weapon: a zombie's first lives do not grow it as more of them join in.
    public List<BaseWeaponEntity> Attackers = new(16);
    public ICollider? col;
    public IBattleGlobalProperties? battleGlobalProperties;
    public SpriteAnimator? zombieAnimation;
    public Node? currentFxApplied;
    public Vector3 movementDirection;
    public Color critivalColor = Color.FromRgba(234, 91, 67);
    public Color normalDamageColor = Color.FromRgba(234, 168, 67);
    public string criticalText = "Critical";
    public string HUDTextPath = HUDTextFX.TemplatePath;

    static BaseZombieEntity() => GameStatics.Register(damageDic.Clear);

    public ZombieRawData baseData { get; private set; } = new();

    public double currentHP
    {
        get => _currentHP;
        set
        {
            if (_currentHP <= 0)
            {
                return;
            }

            _currentHP = value;
            if (value <= 0)
            {
                OnZombieDeath();
                _currentHP = 0;
                if (ServiceLocator.IsSet<Model.IPlayerData>())
                {
                    ServiceLocator.Get<Model.IPlayerData>().OtherInfo.LifeTimeZombiesKilled++;
                }

                if (ServiceLocator.IsSet<BattleSignalManager>())
                {
                    ServiceLocator.Get<BattleSignalManager>().zombieDieSignal.Dispatch(this);
                }
            }
        }
    }

    public float currentSpeed
    {
        get => _currentWalkSpeed;
        set => _currentWalkSpeed = value;
    }

    public bool IsAlive => _currentHP > 0;

    public bool IsDeath => _currentHP <= 0;

    /// <summary>Left and right world x of the zombie's picture.</summary>
    public virtual (float Left, float Right) MeshBounds
    {
        get
        {
            var art = zombieSprite as ZombieArt;
            var x = Node.WorldPosition.X;
            var half = (art?.HalfWidth ?? 2f) * MathF.Abs(Node.WorldScale.X);
            return (x - half, x + half);
        }
    }

    public Vector2 Position
    {
        get => Node.LocalPosition;
        set => Node.LocalPosition = value;
    }

    /// <summary>Counts the lives of this pooled zombie, so a shot fired at an earlier life does not follow it into the next.</summary>
    public int Life { get; private set; }

    public virtual void Initial(ZombieRawData data, float upgradeFactor, bool isBoss, float upgradeLeagueFactor)
    {
        Life++;
        if (!isAlreadyInitial)
        {
            if (SKStateMachine<BaseZombieEntity>.TakeBuilt(ref _builtMachine) is { } built)
            {
                stateMachine = built;
            }
            else
            {
                SetupFSM();
            }

            isAlreadyInitial = true;
        }

        battleGlobalProperties ??= ServiceLocator.IsSet<IBattleGlobalProperties>() ? ServiceLocator.Get<IBattleGlobalProperties>() : null;
        var modifiers = battleGlobalProperties?.additionalData ?? DefaultModifiers;
        currentFxApplied = null;
        Attackers.Clear();
        SetUpCollider();
        baseData = data;
        currentSpeed = data.Speed * modifiers.zombieSpeed;
        _currentHP = upgradeLeagueFactor * (upgradeFactor * data.HP) * modifiers.zombieHP;
        IsBoss = isBoss;
        IsStun = false;
        OnInitial();
        stateMachine.ChangeState<ZombieIdleState>();
        zombieSprite = Node.GetComponentInChildren<ZombieArt>(true);
        zombieAnimation ??= Node.GetComponentInChildren<SpriteAnimator>(true);
    }

    private static readonly AdditionalData DefaultModifiers = new();

    public virtual void OnDebug()
    {
    }

    public abstract void SetUpCollider();

    /// <summary>Hands the hit box to a development drawer on this object, when one is there.</summary>
    protected void ShowColliderToDrawer()
    {
        if (Node.GetComponent<Debug.DrawCollider>() is { } drawer)
        {
            drawer.col = col;
        }
    }

    public virtual void SetupFSM() => stateMachine = NewMachine(begin: true);

    private SKStateMachine<BaseZombieEntity> NewMachine(bool begin)
    {
        var machine = new SKStateMachine<BaseZombieEntity>(this, new ZombieIdleState(), begin);
        machine.AddState(new ZombieWalkingState());
        machine.AddState(new ZombieReachedTargetState());
        machine.AddState(new ZombieStunState());
        machine.AddState(new MoveOverTheFortressState());
        machine.AddState(new MoveBackState());
        return machine;
    }

    // The machine of the first life, built with the zombie (for a pooled one, while the pools are sized before the
    // fight) and taken up by that life, where it begins as one built then would.
    private SKStateMachine<BaseZombieEntity>? _builtMachine;

    protected override void OnCreate()
    {
        base.OnCreate();
        _builtMachine = NewMachine(begin: false);
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        stateMachine?.Update(deltaTime);
    }

    /// <summary>The animator's step for a battle step: capped so high speeds do not skip frames.</summary>
    public static float AnimatorStep(float battleStep) =>
        battleStep > 0.05f ? 0.035f : battleStep > 0.03f ? 0.03f : battleStep;

    // The end-of-frame advance of the zombie's own animator.
    protected override void LateUpdate()
    {
        if (isAlreadyInitial)
        {
            zombieAnimation?.Step(AnimatorStep(deltaTime));
        }
    }

    public virtual void Go()
    {
        stateMachine.ChangeState<ZombieWalkingState>();
        IsStun = false;
        if (zombieSprite != null)
        {
            zombieSprite.Color = normalColor;
        }
    }

    public virtual void Stun()
    {
        stateMachine.ChangeState<ZombieStunState>();
        IsStun = true;
        if (zombieSprite != null)
        {
            zombieSprite.Color = frezeeColor;
        }
    }

    public abstract void OnWalking();

    public abstract void OnInitial();

    public virtual void TakeDamage(BaseWeaponEntity? attacker, double damage, bool isCritical)
    {
        if (attacker != null && currentHP > 0)
        {
            attacker.TotalDamage += Math.Min(damage, currentHP);
        }

        if (attacker != null && !Attackers.Contains(attacker))
        {
            Attackers.Add(attacker);
        }

        if (currentHP > 0)
        {
            var random = SeededRandom.Current;
            var height = col is RectangleCollider r ? r.height * MathF.Abs(Node.WorldScale.Y) : 4f;
            var p = Node.WorldPosition;
            var start = new Vector3(p.X + random.Range(-2.5f, 3.2f), p.Y + height, 0f);
            var yOffset = random.Range(4f, 8.1f);
            var fx = NodePool.Shared.Spawn(HUDTextPath, Node.Parent).GetComponent<HUDTextFX>();
            if (isCritical)
            {
                fx?.ShowFX(criticalText, start, _hudTextSize, yOffset, critivalColor);
            }
            else
            {
                Span<char> text = stackalloc char[AmountTexts.MaxLength];
                var length = WriteDamageText(damage, text);
                if (length >= 0)
                {
                    fx?.ShowFX(text[..length], start, _hudTextSize, yOffset, normalDamageColor);
                }
                else
                {
                    fx?.ShowFX(DamageText(damage), start, _hudTextSize, yOffset, normalDamageColor);
                }
            }
        }
        else if (!isCritical)
        {
            // Not shown, but the amount still takes its tenth, as it always has.
            Shown(damage);
        }

        currentHP = currentHP - damage;
    }

    /// <summary>The display text of an amount, formatted once per tenth.</summary>
    public static string DamageText(double damage)
    {
        ref var shown = ref Shown(damage);
        return shown.Text ??= ZombieMath.ConvertToWackyStringWithoutFloatPoint(shown.Amount);
    }

    /// <summary>Writes the text <see cref="DamageText"/> gives and returns its length, or -1 when it does not fit.</summary>
    public static int WriteDamageText(double damage, Span<char> destination) =>
        ZombieMath.WriteWithoutFloatPoint(Shown(damage).Amount, destination);

    private static ref DamageShown Shown(double damage)
    {
        var key = (long)Math.Round(damage * 10.0);
        if (!damageDic.ContainsKey(key) && damageDic.Count >= DamageTextCacheLimit)
        {
            damageDic.Clear();
        }

        ref var shown = ref CollectionsMarshal.GetValueRefOrAddDefault(damageDic, key, out var exists);
        if (!exists)
        {
            shown.Amount = damage;
        }

        return ref shown;
    }

    public void AddAttacker(BaseWeaponEntity attacker)
    {
        if (!Attackers.Contains(attacker))
        {
            Attackers.Add(attacker);
        }
    }

    public virtual void RemoveAttacker(BaseWeaponEntity attacker) => Attackers.Remove(attacker);

    /// <summary>Hit points to 0 without the death effects: a zombie that reached the gate.</summary>
    public void MaskAsDeath() => _currentHP = 0;

    public void BePossion()
    {
        if (zombieSprite != null && zombieSprite.Color == normalColor)
        {
            zombieSprite.Color = posionColor;
        }
    }

    public void BeNormal()
    {
        if (zombieSprite != null && zombieSprite.Color == posionColor)
        {
            zombieSprite.Color = normalColor;
        }
    }

    public abstract void OnZombieDeath();

    public abstract void OnZombieReachedTheFortressGate();

    public abstract void OnStartWalking();

    /// <summary>A timed routine of damage every 0.1 s of scaled time while time remains; no battle code starts it.</summary>
    public System.Collections.IEnumerator TakeDamageRoutine(double damage, float time)
    {
        var wait = new WaitForSeconds(0.1f);
        while (time > 0)
        {
            yield return wait;
            TakeDamage(null, damage, false);
            time -= 0.1f;
        }
    }

    /// <summary>Returns the zombie to the pool (parked, not destroyed).</summary>
    protected void Recycle() => NodePool.Shared.Despawn(Node);

    /// <summary>The battle controller, when a battle runs.</summary>
    protected static IBattleController? Controller => ServiceLocator.IsSet<IBattleController>() ? ServiceLocator.Get<IBattleController>() : null;

    /// <summary>The gate's world x; the origin when no battle runs.</summary>
    protected static float GateX => Controller?.FortressGroundGate?.WorldPosition.X ?? 0f;
}
