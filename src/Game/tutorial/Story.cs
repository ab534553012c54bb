using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvane.Zombie.Data;

namespace Kelvane.Zombie;

/// <summary>The stories of the game; the number is what the story callbacks carry.</summary>
public enum StoryName : byte
{
    GameIntroduction = 0,
    LevelUp = 1,
    Upgrade = 2,
    RadioActive = 3,
    AlmightyFinger = 4,
    Zombie = 5,
    CoffeeTime = 6,
    Friend = 7,
    LuckyWheel = 8,
    MovingOn = 9,
    BluePrint = 10,
    Survivor = 11,
    ManagerIntroduction = 12,
    HireManagerToWorkShop = 13,
    FirstToolBox = 14,
    FirstTimeBattle = 15,
    FirstTimeGetBluePrintPart = 16,
    FirstTimeOpenRoomManagement = 17,
    FirstTimeUpgradeItem = 18,
    UpgradeItemFinish = 19,
    FirstTimeEquipWeapon = 20,
    FirstTimeEquipActiveAbility = 21,
    FirstTimeEquipPassiveAbility = 22,
    FirstTimeOpenChestShop = 23,
    FirstTimeUseActiveAbility = 24,
    FirstTimeWinBattle = 25,
    EquipMoreWeapon = 26,
    YouGetBluePrint = 27,
    YouGetCards = 28,
    FinishV2Tutorial = 29,
    EquipPassiveInstanceActiveAbility = 30,
    EnterPlayerNameRequest = 31,
}

/// <summary>The story dialogue panel: shows a story line by line and tells who listens when it starts, moves on and ends.</summary>
public interface IGameStory
{
    /// <summary>Raised with the story's number when a story starts.</summary>
    Action<int>? OnStartMission { get; set; }

    /// <summary>Raised with the story's number when its last line was tapped away.</summary>
    Action<int>? OnEndMission { get; set; }

    /// <summary>Raised with the index of the line just shown (0 for the first).</summary>
    Action<int>? OnNextStory { get; set; }

    StoryConfig StoryData { get; set; }

    void Init();

    void ShowStory(StoryName name);

    Story? CurrentStory { get; }

    int CurrentConversationIndex { get; }

    /// <summary>True from <see cref="ShowStory"/> until the tap after the last line.</summary>
    bool IsShowing { get; }
}

/// <summary>Every story of "Data/StoryConfig".</summary>
public class StoryConfig
{
    public List<Story> Config = null!;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter<StoryName>() },
    };

    /// <summary>The configuration as JSON text, story names written by name.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>Reads the story asset; a story's <c>Name</c> may be its number or its name.</summary>
    /// <exception cref="JsonException">The text is not a story file.</exception>
    public static StoryConfig Parse(string json)
    {
        var config = JsonSerializer.Deserialize<StoryConfig>(json, Options) ?? throw new JsonException("The story file is empty.");
        config.Config ??= new List<Story>();
        foreach (var story in config.Config)
        {
            story.Data ??= new List<ConversationUnit>();
        }

        return config;
    }

    /// <summary>The stories of the shipped asset, or none (every story then ends at once) when it cannot be read.</summary>
    public static StoryConfig Load(GameAssets assets)
    {
        try
        {
            return Parse(assets.LoadText(ResourceConfig.Data_StoryConfig));
        }
        catch (Exception e) when (e is GameDataException or JsonException or IOException)
        {
            Debugger.LogError("The story file cannot be read, so no story shows: " + e.Message);
            return new StoryConfig { Config = new List<Story>() };
        }
    }
}

/// <summary>One story: its lines in order.</summary>
public class Story
{
    public List<ConversationUnit> Data = null!;
    public StoryName Name;
}

/// <summary>One line: a text term and the speaker, whose portrait is "character_" + <see cref="Character"/>.</summary>
public class ConversationUnit
{
    public string Message = null!;
    public string Character = null!;
}

public enum NextTrigerCondition
{
    Time = 0,
    Tap = 1,
    Gas = 2,
}

/// <summary>A condition that would lead to the next line; nothing fills or reads it.</summary>
public class TriggerCondition
{
    public NextTrigerCondition condition;
    public int triggerValue;
}
