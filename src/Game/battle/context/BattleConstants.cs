/*
 * Holds the battle's fixed strings and tuning values in three static classes: template paths and
 * sheet names, scene tags, and numeric constants. The bridge instantiates the camera HUD and the
 * context from these paths, and the battle controller finds its scene nodes by these tags. The
 * paths, sheet names and tags cannot be reassigned, while three values in BattleConstant are
 * mutable statics that outlive a battle. BattleConstant therefore registers a callback that puts
 * them back to their starting values.
 */
using System.Numerics;

namespace Kelvane.Zombie.Battle;

/// <summary>Template paths and sheet names of the battle.</summary>
public static class BattlePrefabName
{
    public static readonly string ACTIVE_SKILL_UI = "Battle/Skill/ActiveSkillTemplate";
    public static readonly string WEAPON_PREFABS_FOLDER = "Battle/Weapon/";
    public static readonly string WEAPON_POST_FIX = "Weapon";
    public static readonly string ZOMBIE_PREFABS_FOLDER = "Battle/Zombie/";
    public static readonly string ROOM_TEMPLATE = "Battle/Prefabs/BattleRoomTemplate";
    public static readonly string PROJECTILE_FOLDER = "Battle/Projectiles/";
    public static readonly string BATTLE_CONTEXT = "Battle/Prefabs/BattleContext";
    public static readonly string BATTLE_CAMERA_HUD = "Battle/Prefabs/BattleCameraHUD";
    public static readonly string WAVE_CONFIG_DATA = "Kelvane.Database.Google.BattleWave";
    public static readonly string SEASON_WAVE_DATA = "Kelvane.Database.Google.SeasonBattleWave";
    public static readonly string ACTIVE_ABILITY_CONFIG_DATA = "Kelvane.Database.Google.ActiveAbility";
    public static readonly string PASSIVE_ABILITY_CONFIG_DATA = "Kelvane.Database.Google.PassiveAbility";
    public static readonly string ZOMBIE_CONFIG_DATA = "Kelvane.Database.Google.Zombie";
    public static readonly string DIRECT_WAVE_REWARD = "Kelvane.Database.Google.SeasonBattleReward";
    public static readonly string LEAGUE_INFO = "Kelvane.Database.Google.LeagueInfo";
    public static readonly string SEASON_BATTLE_TIME = "Kelvane.Database.Google.SeasonBattleTime";
    public static readonly string RANK_TIERS_REWARD = "Kelvane.Database.Google.RankTiersReward";
    public static readonly string LEAGUE_UPGRADE_FACTOR = "Kelvane.Database.Google.LeagueUpgradeFactor";
    public static readonly string WEAPON_CONFIG_DATA = "Kelvane.Database.Google.Weapon";
    public static readonly string CARD_LEVEL_CONFIG_DATA = "Kelvane.Database.Google.CardLevelData";
    public static readonly string CHEST_CONFIG_DATA = "Kelvane.Database.Google.ChestData";
    public static readonly string ROOM_ACHIEVEMENTS_DATA = "Kelvane.Database.Google.RoomAchievements";
    public static readonly string All_ROOM_ACHIEVEMENTS_DATA = "Kelvane.Database.Google.AllRoomAchievements";
    public static readonly string BATTLE_BONUS_GIFT_DATA = "Kelvane.Database.Google.BattleBonusGifts";
    public static readonly string VARIABLE_SHOP_OFFER_DATA = "Kelvane.Database.Google.VariableShopOfferItem";
    /// <summary>
    /// Carries the same sheet name as RANK_TIERS_REWARD under a second identifier, so a renamed
    /// sheet has to be changed in both.
    /// </summary>
    public static readonly string RANK_TIERS_REAWARD_DATA = "Kelvane.Database.Google.RankTiersReward";
    public static readonly string ROOM_INFO = "Kelvane.Database.Google.RoomInfo";
    public static readonly string REDFLOOR = "RedBuilding/RedFloor";
    public static readonly string REDROOF = "RedBuilding/RedRoof";
    public static readonly string ATROCIOUS_ACID = "Battle/Skill/AtrociousAcidObj_Room_";
    public static readonly string ACID_FLASH = "Acid/AcidFlash";
    public static readonly string CHOPPER_HIT = "Chopper/Chopper_Hit";
}

/// <summary>Tags of the battle scene's reference points.</summary>
public static class BattleObjectTagName
{
    /// <summary>
    /// A tag lookup compares the value, not the identifier: the controller searches for
    /// "FortressGroundGate" through this constant, so a node tagged with the identifier's spelling
    /// is not found.
    /// </summary>
    public const string FortressGroundGrate = "FortressGroundGate";
    public const string FortressRivivalGate = "FortressRivivalGate";
}

/// <summary>Constants of the battle.</summary>
public static class BattleConstant
{
    public const string BATTLE_CAMERA_TAG = "BattleCamera";
    public const string BATTLE_ROOT_TAG = "BattleRoot";
    public const string POOL_BIN_TAG = "PoolBin";
    public const float ATTACK_RANGE_OFFSET = 20.0f;
    public const float ZOMBIE_GENERATION_TIME = 2.0f;
    public const char A = 'A';
    public const int MAX_ACTIVE_SKILL = 4;

    /// <summary>
    /// The starting point of battle health, to which GeneralInitial adds the passives' extra: 10
    /// with a bonus of 3 starts the battle at 13.
    /// </summary>
    public static int DEFAUTL_BATTLE_HEALTH = 10;
    /// <summary>
    /// GeneralInitial overwrites this from the first GlobalConfig row; when that sheet has no rows,
    /// the value already here stays in force.
    /// </summary>
    public static float CRITICAL_DAMAGE_FACTOR = 1.5f;
    public static Vector3 FIRE_POSITION_OFFSET = new(4.6f, -0.8f, 0f);

    /// <summary>
    /// The callback repeats the initial values of the three mutable fields, so a changed default
    /// must be edited in both places or a reset brings back the old one.
    /// </summary>
    static BattleConstant() => GameStatics.Register(() =>
    {
        DEFAUTL_BATTLE_HEALTH = 10;
        CRITICAL_DAMAGE_FACTOR = 1.5f;
        FIRE_POSITION_OFFSET = new Vector3(4.6f, -0.8f, 0f);
    });
}
