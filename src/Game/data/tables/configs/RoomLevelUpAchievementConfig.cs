namespace Kelvane.Zombie.Model;

public interface IRoomLeveUpAchievement
{
    int Level { get; set; }

    string Display { get; set; }

    string Message { get; set; }

    BonusType BonusType { get; set; }

    float BonusValue { get; set; }
}

public class RoomLevelUpAchievement : IRoomLeveUpAchievement
{
    private int level;
    private string display;
    private string message;
    private BonusType bonusType;
    private float bonusValue;

    public RoomLevelUpAchievement(int level, string display, string message, BonusType bonusType, float bonusValue)
    {
        this.level = level;
        this.display = display;
        this.message = message;
        this.bonusType = bonusType;
        this.bonusValue = bonusValue;
    }

    public int Level { get => level; set => level = value; }

    public string Display { get => display; set => display = value; }

    public string Message { get => message; set => message = value; }

    public BonusType BonusType { get => bonusType; set => bonusType = value; }

    public float BonusValue { get => bonusValue; set => bonusValue = value; }
}

/// <summary>Bonuses a single room earns on reaching a level, keyed by that level in sheet order.</summary>
public class SingleRoomLevelUpAchievementCollection : Dictionary<int, IRoomLeveUpAchievement>
{
}

/// <summary>Bonuses every room earns once the lowest room level reaches the key, in sheet order.</summary>
public class AllRoomLevelAchiementCollection : Dictionary<int, IRoomLeveUpAchievement>
{
}

public class RoomLevelUpAchievementConfig
{
    public SingleRoomLevelUpAchievementCollection? SingleRoom { get; set; }

    public AllRoomLevelAchiementCollection? AllRoom { get; set; }
}
