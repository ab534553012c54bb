namespace Kelvane.Zombie.Model;

/// <summary>Which HUD buttons have been unlocked. One instance lives in the service locator.</summary>
public partial class ButtonEnableData
{
    public const string SaveKey = "data.kelvane?tag=BTN_EN";

    public bool coffeeTimeButton;
    public bool levelUpButton;
    public bool addFriendsButton;
    public bool luckyWheelButton;
    public bool upgradeButton;
    public bool goButton;
    public bool fogAwayButton;
    public bool movingOnButton;
    public bool saleOffButton;
    public bool battleButton;

    /// <summary>Unlocks every button the game uses; <see cref="saleOffButton"/> is left as it is.</summary>
    public void UnlockAllButton()
    {
        battleButton = true;
        coffeeTimeButton = true;
        levelUpButton = true;
        addFriendsButton = true;
        luckyWheelButton = true;
        upgradeButton = true;
        goButton = true;
        fogAwayButton = true;
        movingOnButton = true;
    }
}
