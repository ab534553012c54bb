namespace Kelvane.Zombie.Model;

/// <summary>Progress of the tutorial chain.</summary>
public partial class TutorialProgression
{
    public bool IsDone;
    public bool IsShowSurvivorStep;
    public bool IsShowChestShopStep;
    public bool IsShowBluePrintStep;
    public bool IsShowFirstTimeBattleStep;
    public bool IsShowFirstTimeWinBattleStep;
    public bool IsShowFirstTimeOpenChest;

    /// <summary>Stage of the first chest-opening step: OpenChestShop 0, EquipWeapon 1, EquipActiveAbility 2, EquipPassiveAbility 3, FirstBattle 4.</summary>
    public int FirstTimeOpenChestState;

    public bool IsShowToolBoxStep;
}
