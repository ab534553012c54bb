using System.Numerics;
using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>The weapon cards.</summary>
public enum WeaponName : byte
{
    AlarmClock = 0,
    SeedsSpitter = 1,
    ElectricGenerator = 2,
    ExpiredCanned = 3,
    ButcherKnife = 4,
    NeedleRifle = 5,
    FelixHammer = 6,
    WaterHose = 7,
    RadioWave = 8,
    Crossbow = 9,
    Dumbbells = 10,
    Cocktail = 11,
    Flamethrower = 12,
    AcidRain = 13,
    SniperRifl = 14,
    Slingshot = 15,
    ThrowingStars = 16,
    NoisyCicada = 17,
    LittleFlyingBomb = 18,
    ZapGun = 19,
    PitchingMachine = 20,
    Grenade = 21,
    GoldenGun = 22,
    SandalwoodPistol = 23,
    ThunderboltRod = 24,
    MachineGun = 25,
    IrrationalRailGun = 26,
    GigaBuster = 27,
    Rino = 28,
    YoloBomb = 29,
}

public class NormalWeapon : BaseWeaponEntity
{
    public override void Shoot(List<BaseZombieEntity>? targets)
    {
    }
}

/// <summary>Differs from <see cref="NormalWeapon"/> only by its template's projectile.</summary>
public class ThunderBoltWeapon : BaseWeaponEntity
{
    public override void Shoot(List<BaseZombieEntity>? targets)
    {
    }
}

/// <summary>Fires when set up with its card; in a room without a weapon it stands inert.</summary>
public class AlarmClockWeapon : BaseWeaponEntity
{
    public override void Shoot(List<BaseZombieEntity>? targets)
    {
    }
}

/// <summary>A jet weapon: its projectile template is its folder's own for the room it stands in.</summary>
public abstract class RoomJetWeapon : BaseWeaponEntity
{
    public string? projectileName;

    /// <summary>The folder of the jet's projectile templates, which is also their name's stem.</summary>
    protected abstract string JetFolder { get; }

    public override void Initial()
    {
        base.Initial();
        projectileName = JetFolder + "/" + JetFolder + "_Room_" + RoomID.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_Projectile";
    }

    public override void Shoot(List<BaseZombieEntity>? targets)
    {
    }
}

/// <summary>A jet with one projectile template per room.</summary>
public class WaterHoseWeapon : RoomJetWeapon
{
    protected override string JetFolder => "WaterHose";

    protected override BaseProjectile? CreateProjectile() =>
        projectileName == null ? null : ProjectileFactory.CreateProjectTileOrNone(projectileName, battleRoot, FirePosition);
}

public class FlamethrowerWeapon : RoomJetWeapon
{
    protected override string JetFolder => "FlameThrower";

    protected override BaseProjectile? CreateProjectile() =>
        projectileName == null ? null : ProjectileFactory.CreateProjectTile(projectileName, battleRoot, FirePosition);
}

/// <summary>Throws its bomb to the middle of the ground on every reload, zombies or not.</summary>
public class YoloBombWeapon : BaseWeaponEntity
{
    public override void StartShoot(List<BaseZombieEntity>? targets)
    {
        var bomb = CreateProjectile();
        if (bomb == null)
        {
            return;
        }

        LastFireProjectile = bomb;
        bomb.targetPosition = YoloBombProjectile.GroundCentre;
        bomb.InitialToFly(null, 0.5f, 30f, this);
        BattleSound.Play(BattleSound.YoloBombFire);
    }

    public override void Shoot(List<BaseZombieEntity>? targets)
    {
    }
}

public static class WeaponFactory
{
    /// <summary>Takes the weapon template at <paramref name="Name"/> from the pool at <paramref name="position"/>.</summary>
    public static BaseWeaponEntity CreateWeaponEntity(string Name, Vector3 position)
    {
        var node = NodePool.Shared.Spawn(Name);
        node.WorldPosition = new Vector2(position.X, position.Y);
        return node.GetComponent<BaseWeaponEntity>()!;
    }

    /// <summary>Only the alarm clock is made this way; the other names give nothing.</summary>
    public static BaseWeaponEntity? CreateWeaponEntity(Node room, WeaponName name, int level)
    {
        if ((byte)name > (byte)WeaponName.YoloBomb)
        {
            throw new ArgumentOutOfRangeException(nameof(name));
        }

        return name == WeaponName.AlarmClock ? room.AddComponent<AlarmClockWeapon>() : null;
    }
}

/// <summary>Battle sound effects by name, when a sound engine runs.</summary>
public static class BattleSound
{
    public const string YoloBombFire = "SFX_yolo_bomb_fire";
    public const string YoloBombImpact = "SFX_yolo_bomb_impact";
    public const string AcidRainFireball = "SFX_acid_rain_fireball";
    public const string AcidRainExplosion = "SFX_acid_rain_explosing";
    public const string AcidRainDrop = "SFX_acid_rain_drop";

    /// <summary>The battle's effects played by name rather than by <see cref="SoundFxName"/>.</summary>
    public static readonly string[] Clips = { YoloBombFire, YoloBombImpact, AcidRainFireball, AcidRainExplosion, AcidRainDrop };

    public static void Play(string name)
    {
        if (ServiceLocator.IsSet<ISoundEngine>())
        {
            ServiceLocator.Get<ISoundEngine>().PlaySFX(name, false, 1f);
        }
    }
}
