using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.StateKit;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>
/// A room's battle weapon: reloads, asks the shared targeting rule for a zombie and fires one projectile per try.
/// The weapon never hurts a zombie itself; the projectile carries its numbers.
/// </summary>
public abstract class BaseWeaponEntity : TimeScaleIndependentUpdate
{
    private bool _isAbleToShoot;

    public WeaponRawData? rawData;
    public int RoomID = 1;
    public WeaponProperties? Properties;
    public SKStateMachine<BaseWeaponEntity>? stateMachine;
    public IBattleGlobalProperties? battleGlobalProperties;
    public BaseZombieEntity? LastHitZombie;
    public BaseProjectile? LastFireProjectile;

    /// <summary>Template path of the projectile this weapon fires (not used by the jets).</summary>
    public string? projectTile;
    public Node? battleRoot;
    public bool IsNeededToFindTarget = true;

    /// <summary>Damage this weapon has dealt in the battle.</summary>
    public double TotalDamage;

    /// <summary>Switching from false to true fires.</summary>
    public bool IsAbleToShoot
    {
        get => _isAbleToShoot;
        set
        {
            if (_isAbleToShoot == value)
            {
                return;
            }

            _isAbleToShoot = value;
            if (value && ServiceLocator.IsSet<BaseWeaponAI>())
            {
                var ai = ServiceLocator.Get<BaseWeaponAI>();
                ai.NextShoot(this, ai.FindTarget(this, null));
            }
        }
    }

    /// <summary>The muzzle: where shots leave the room.</summary>
    public Vector2 FirePosition
    {
        get
        {
            var p = Node.WorldPosition;
            var o = BattleConstant.FIRE_POSITION_OFFSET;
            return new Vector2(p.X + o.X, p.Y + o.Y);
        }
    }

    public Vector2 Position => Node.WorldPosition;

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        stateMachine?.Update(deltaTime);
    }

    public virtual void SetupData(WeaponRawData? rawData, IRoomData? roomData, int level)
    {
        TotalDamage = 0;
        battleGlobalProperties ??= ServiceLocator.IsSet<IBattleGlobalProperties>() ? ServiceLocator.Get<IBattleGlobalProperties>() : null;
        if (rawData == null)
        {
            return;
        }

        this.rawData = rawData;
        if (Node.GetComponent<BattleRoomView>()?.nameLabel is { } label)
        {
            label.Text = rawData.Displayname;
        }

        var roomLevel = roomData?.Level ?? 1;
        var multiplier = roomData?.Info?.WeaponDamageMultiplier ?? 1f;
        var roomId = roomData?.ID ?? 1;
        Properties = new WeaponProperties(rawData, level, battleGlobalProperties, roomLevel, multiplier, roomId);
        Properties.IsNeededToFindTarget = IsNeededToFindTarget;
        RoomID = roomId;
    }

    /// <summary>Starts the fire cycle: idle a moment, then reload and fire for the rest of the battle.</summary>
    public virtual void Initial() => SetupFSM();

    public virtual void SetupFSM()
    {
        battleRoot ??= GameWorld.Current.FindWithTag(BattleConstant.BATTLE_ROOT_TAG);
        _isAbleToShoot = false;
        stateMachine = new SKStateMachine<BaseWeaponEntity>(this, new WeaponIdleState());
        stateMachine.AddState(new WeaponFireState());
        stateMachine.AddState(new WeaponEndGameState());
        stateMachine.AddState(new WeaponReloadState());
    }

    public virtual void StartShoot(List<BaseZombieEntity>? targets)
    {
        if (Properties == null)
        {
            return;
        }

        if (!Properties.IsNeededToFindTarget)
        {
            var free = CreateProjectile();
            if (free != null)
            {
                LastFireProjectile = free;
                free.InitialToFly(null, 0.5f, 30f, this);
            }

            return;
        }

        if (targets == null || targets.Count == 0)
        {
            return;
        }

        var projectile = CreateProjectile();
        if (projectile == null)
        {
            return;
        }

        LastFireProjectile = projectile;
        Launch(projectile, targets[0]);
    }

    /// <summary>Registers with the target, leaves the previous one, and sends the shot.</summary>
    protected void Launch(BaseProjectile projectile, BaseZombieEntity target)
    {
        target.AddAttacker(this);
        if (LastHitZombie != null && !ReferenceEquals(LastHitZombie, target))
        {
            LastHitZombie.RemoveAttacker(this);
        }

        projectile.InitialToFly(target, 0.5f, 30f, this);
        LastHitZombie = target;
    }

    /// <summary>A shot from <see cref="projectTile"/> at the muzzle, or none when the template has no projectile.</summary>
    protected virtual BaseProjectile? CreateProjectile() =>
        string.IsNullOrEmpty(projectTile) ? null : ProjectileFactory.CreateProjectTile(projectTile, battleRoot, FirePosition);

    public abstract void Shoot(List<BaseZombieEntity>? targets);

    public void ApplyRoomBonus(IRoomData roomData)
    {
    }

    /// <summary>Stops the weapon where it is when the battle ends.</summary>
    public virtual void ChangeToEndGameState() => stateMachine?.ChangeState<WeaponEndGameState>();
}

/// <summary>The numbers a weapon fights with, taken from its card in its room.</summary>
public class WeaponProperties
{
    public WeaponProperties()
    {
    }

    public WeaponProperties(WeaponRawData row, int level, IBattleGlobalProperties? globals, int roomLevel, float weaponDamageMultiplier, int roomId)
    {
        Level = level;

        // The card's attack and speed are computed for the current room view: point it at this weapon's room,
        // then give the room screen its own current room back.
        var previous = RoomSelection.Current;
        var rooms = ServiceLocator.IsSet<RoomViewModelCollection>() ? ServiceLocator.Get<RoomViewModelCollection>() : null;
        if (rooms != null && roomId >= 1 && roomId <= rooms.Count)
        {
            RoomSelection.Current = rooms[roomId - 1].view;
        }

        try
        {
            var cards = ServiceLocator.IsSet<IWeaponAndAbilityCollection>() ? ServiceLocator.Get<IWeaponAndAbilityCollection>() : null;
            var card = cards?.FindByName(row.Name);
            Damage = card?.atk ?? row.Basedamage;
            AttackSpeed = card?.speed ?? row.Attackspeed;
        }
        finally
        {
            RoomSelection.Current = previous;
        }

        AttackRange = row.Baseattackrange;
        CriticalRate = row.Criticalrate;
        IsNeededToFindTarget = true;
        AreaDamageRange = (float)row.Baseareadamage + (level - 1) * (float)row.Upgradeareadamage;
        AreaDamage = row.Baseareadamage + (level - 1) * row.Upgradeareadamage;
        ReloadTime = 1f / row.Attackspeed;
    }

    public int Level { get; set; }
    public double Damage { get; set; }
    public float CriticalRate { get; set; }
    public double AreaDamage { get; set; }
    public float AreaDamageRange { get; set; }
    public float AttackRange { get; set; }
    public double AttackSpeed { get; set; }
    public float ReloadTime { get; set; }
    public bool IsNeededToFindTarget { get; set; }
}
