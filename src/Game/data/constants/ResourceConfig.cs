/*
 * Gathers asset paths as constants, written with forward slashes and without file extensions. They
 * are plain strings that nothing checks at compile time, so moving or renaming an asset means
 * changing its path here too. Most are complete paths, but a folder and a prefix stand among them
 * and need a further part before they name an asset.
 */
namespace Kelvane.Zombie;

/// <summary>Paths under which the game loads its templates and data assets.</summary>
public static class ResourceConfig
{
    public const string TipsData = "SplashSceneData/tipsData";
    public const string LoadingData = "SplashSceneData/loadingData";
    public const string Data_StoryConfig = "Data/StoryConfig";
    public const string SmallBluePrint3 = "BluePrint/SmallBluePrint3";
    /// <summary>
    /// Not a complete path: a suffix must follow. Adding "3" gives the same path as
    /// SmallBluePrint3.
    /// </summary>
    public const string SmallBluePrintPrefix = "BluePrint/SmallBluePrint";
    /// <summary>
    /// The paths below spell this folder out themselves, so changing it here does not move them.
    /// </summary>
    public const string RootFolder = "NewUI";
    public const string RoomTemplate = "NewUI/Room/RoomTemplate";
    public const string WalkerPrefab = "Zombie/Walker";
    public const string ItemPrefab = "Item/ItemTemplate";
    public const string ItemUpgradeTemplate = "NewUI/Item/UpgradeItemTemplate";
    public const string ItemInventoryTemplate = "NewUI/Item/InventoryItem";
    public const string ItemRoomAchievementTemplate = "NewUI/Item/RoomAchievementItem";
    public const string IAPTemplate = "NewUI/Item/IAPItemTemplate";
    public const string IAPItemInformation = "OtherData/IAPItemInformation";
    public const string DailyRewardItem = "NewUI/Item/DailyRewardItem";
    public const string TapEffect = "NewUI/TapEffect";
    public const string GasEffect = "NewUI/GasEffect";
    /// <summary>
    /// Fixed paths, unlike those of ZombieFactory, which joins its own prefab folder, the kind's
    /// member name and, for a boss, a suffix.
    /// </summary>
    public const string ZombieSlow = "Zombie/ZSlow";
    public const string ZombieFast = "Zombie/ZFast";
    public const string ZombieVerySlow = "Zombie/ZVerySlow";
    public const string ZombieTutorial = "Zombie/ZTutorialZombie";
    public const string ZombieFly = "Zombie/ZFlying";
    public const string HandIcon = "NewUI/HandIcon";
    public const string InstructionText = "NewUI/InstructionText";
    public const string FXZombieTap = "Prefabs/ZF_EffectTapSmoke";
    public const string FXRoomBuilding = "Prefabs/EffectRoomBuilding";
    public const string FXSpinEnd = "Prefabs/ZF_FX_SpinEnd";
    public const string FXSpinReward = "Prefabs/ZF_FX_SpinReward";
    public const string FXSpendGas = "Prefabs/Spend/Gas";
    public const string FXSpendDiamond = "Prefabs/Spend/Diamond";
    public const string FXSpendSurvivor = "Prefabs/Spend/Survivor";
    public const string FXGasFly = "Prefabs/GasFly";
    public const string FXGasScale = "Prefabs/GasScale";
    /// <summary>
    /// The small and big time prizes point to the one-hour and two-hour clock effects.
    /// </summary>
    public const string FXLuckySpinSmallTime = "Prefabs/LuckyWheel/FX_LuckyWheel_clock1hours";
    public const string FXLuckySpinBigTime = "Prefabs/LuckyWheel/FX_LuckyWheel_clock2hours";
    public const string FXLuckySpinExtraSpin = "Prefabs/LuckyWheel/FX_LuckyWheel_ExtraSpin";
    public const string FXLuckySpinLevelUpDiscount = "Prefabs/LuckyWheel/FX_LuckyWheel_LevelUpDiscount";
    public const string FXLuckySpin3Diamonds = "Prefabs/LuckyWheel/FX_LuckyWheel_3Diamonds";
    public const string FXLuckySpin10Diamonds = "Prefabs/LuckyWheel/FX_LuckyWheel_10Diamonds";
    public const string FXLuckySpinToolbox = "Prefabs/LuckyWheel/FX_LuckyWheel_Toolbox";
    public const string FXLuckySpinYoloBoost = "Prefabs/LuckyWheel/FX_LuckyWheel_YoloBoost";
    /// <summary>
    /// Slot effects exist here for 3, 4, 6 and 8 only, so a path built by counting slots would miss
    /// at 5 and 7.
    /// </summary>
    public const string FXBluePrintSlotThree = "Prefabs/BluePrint/FX_BluePrint_Slot3";
    public const string FXBluePrintSlotFour = "Prefabs/BluePrint/FX_BluePrint_Slot4";
    public const string FXBluePrintSlotSix = "Prefabs/BluePrint/FX_BluePrint_Slot6";
    public const string FXBluePrintSlotEight = "Prefabs/BluePrint/FX_BluePrint_Slot8";
    public const string FXBluePrintFull = "Prefabs/BluePrint/FX_BluePrint_Full";
    public const string FXBluePrintDoubleProfit = "Prefabs/BluePrint/FX_BluePrint_DoubleProfit";
}
