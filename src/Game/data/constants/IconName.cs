/*
 * Keeps sprite names in one place, so views refer to a constant instead of repeating the string.
 * Each value has to match a sprite's name exactly, and the compiler cannot check that: a renamed
 * sprite shows up only when the game looks for it. Some constants share a value, so they cannot be
 * told apart by their text or stand as separate cases of one switch.
 */
namespace Kelvane.Zombie.Model;

/// <summary>Sprite names that views swap in.</summary>
public static class IconName
{
    /// <summary>
    /// The on and off names of a button differ only in their ending; a view swaps between the two.
    /// </summary>
    public const string SyncOn = "btn_cloud_on";
    public const string SyncOff = "btn_cloud_off";
    public const string GameCenterOn = "btn_googleGameService_on";
    public const string GameCenterOff = "btn_googleGameService_off";
    public const string NotificationOff = "btn_notification_off";
    public const string NotificationOn = "btn_notification_on";
    public const string MusicOn = "btn_music_on";
    public const string MusicOff = "btn_music_off";
    public const string SoundFXOff = "btn_sound_off";
    public const string SoundFXOn = "btn_sound_on";
    public const string Awesome = "icon_awesome";
    public const string OK = "icon_okButton";
    public const string CarFull = "image_car_noWheel";
    public const string CarEmpty = "image_carEmpty_noWheel";
    public const string Gas = "icon_gas";
    public const string Diamond = "icon_diamond";
    public const string Survivor = "icon_worker";
    public const string Cancel = "icon_cancel";
    public const string Friend = "icon_friends";
    public const string LevelUp = "icon_management";
    public const string LuckyWheel = "icon_luckyspinOffer";
    public const string RadioInActive = "icon_yolo";
    public const string RadioActive = "icon_yolo_active";
    public const string CoffeeTime = "icon_coffee";
    public const string CoffeeTimeFull = "icon_coffee_noSmoke";
    public const string FogAway = "icon_wind";
    public const string Facebook = "icon_facebook";
    public const string ToolBox = "icon_blueprint";
    /// <summary>
    /// The four names differ only in the last digit, 1 to 4, so a state outside that range has no
    /// name here.
    /// </summary>
    public const string ZHeathBarState1 = "zombieHPbar_state1";
    public const string ZHeathBarState2 = "zombieHPbar_state2";
    public const string ZHeathBarState3 = "zombieHPbar_state3";
    public const string ZHeathBarState4 = "zombieHPbar_state4";
    public const string BuildFloorDone = "btn_buildfloor_ready";
    public const string Video = "icon_watchVideo";
    /// <summary>
    /// The same sprite as OK; new art under that name changes both.
    /// </summary>
    public const string GreenTick = "icon_okButton";
    public const string LevelRewardMoreProfit = "icon_collectingFaster";
    public const string LevelRewardTimeFaster = "icon_profitX";
    public const string LevelRewardAtkDame = "icon_damage";
    public const string LevelRewardAtkSpeed = "icon_speed";
    public const string commonChest = "chest_common";
    public const string rareChest = "chest_rare";
    public const string legendaryChest = "chest_legendary";
    public const string luckyspin = "icon_luckyspin";
    /// <summary>
    /// The same sprite as RadioActive.
    /// </summary>
    public const string yoloBoost = "icon_yolo_active";
}
