namespace Kelvane.Zombie.Model;

/// <summary>Which HUD buttons have been unlocked. One instance lives in the service locator.</summary>
public partial class ButtonEnableData
{
    public const string SaveKey = SaveGame.ButtonEnableKey;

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

    /// <summary>The stored record, or a new one with every button locked when nothing is stored.</summary>
    /// <exception cref="SaveFileUnreadableException">The stored entry cannot be read.</exception>
    public static ButtonEnableData Load() => Load(SaveGame.Instance);

    public static ButtonEnableData Load(ISaveGame saveGame) =>
        saveGame.Exists(SaveKey) ? saveGame.Load<ButtonEnableData>(SaveKey) ?? new ButtonEnableData() : new ButtonEnableData();

    /// <summary>Stores this record, replacing the previous entry.</summary>
    public void Save() => Save(SaveGame.Instance);

    public void Save(ISaveGame saveGame) => saveGame.Save(this, SaveKey);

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
