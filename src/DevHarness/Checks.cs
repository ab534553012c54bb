using System.Collections;
using System.Globalization;
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Service.Server;
using Shelter.Engine;
using Shelter.Engine.Services;

namespace Kelvane.Zombie.DevTests;

/// <summary>Asks the game server whether a fixed test player may push, and notes a yes in a preference.</summary>
public class TestData : Component
{
    public const string TestPlayerId = "g00000000000000000001";
    public const string TestDeviceId = "0123456789abcdef0123456789abcdef";
    public const string CanPushDataToServerKey = "CanPushDataToServer";

    public object? testSprite;

    protected override void Start() => StartRoutine(Check());

    private static IEnumerator Check()
    {
        yield return null;
        new CheckAvailableToPushDataRequest(TestPlayerId, TestDeviceId)
            .Success(response =>
            {
                EngineLog.Info("Message From Server : " + response.message);
                if (response.message)
                {
                    Preferences.SetInt(CanPushDataToServerKey, 1);
                }
            })
            .Failure((_, reason) => EngineLog.Info("Message From Server Failed: " + reason))
            .Send();
    }
}

/// <summary>Starts the local Flurry stand-in with a key of its own and logging on.</summary>
public class FluryTest : Component
{
    public const string TestApiKey = "TEST0FLURRY0KEY00000";

    protected override void Start() => new FluryAnalyticsService().Start(TestApiKey, logging: true, production: false);
}

/// <summary>Saves a player record of 100 diamonds as bytes in a tagged test entry and reads it back.</summary>
public class SaveDataTest : Component
{
    public const string Identifier = "testdata.sgs?tag=byteTest";

    protected override void Start()
    {
        var player = new PlayerData();
        player.Detail.diamond = new BigDouble(100);
        var bytes = DataExtension.ObjectToByteArray(player);
        var save = new SaveGame();
        save.Save(bytes, Identifier);
        var loaded = DataExtension.ByteArrayToObject<PlayerData>(save.Load<byte[]>(Identifier));
        EngineLog.Info("Player Data : " + loaded.Detail.diamond);
    }
}

/// <summary>Logs a sample story configuration as JSON: one story four times, each with the same empty line five times.</summary>
public class TestData1 : Component
{
    protected override void Start()
    {
        var unit = new ConversationUnit();
        var config = new StoryConfig { Config = new List<Story>() };
        for (var i = 0; i < 4; i++)
        {
            config.Config.Add(new Story { Name = 0, Data = Enumerable.Repeat(unit, 5).ToList() });
        }

        EngineLog.Info(config.ToJson());
    }
}

/// <summary>A plain record holding a blueprint collection; nothing of the game reads it.</summary>
public class TestData2 : Component
{
    public BluePrintCollection BluePrint = new();
}

/// <summary>Big-number rounding, a weighted draw over <see cref="rateData"/> and a read of every wave row.</summary>
public class Test : Component
{
    public Dictionary<BattleBonusRewardType, float> rateData = new();
    public BattleBonusRewardType rewardType;

    protected override void Start()
    {
        foreach (var value in new[] { 122.1f, 12.1f, 1.1f })
        {
            var number = new BigDouble(value);
            EngineLog.Info(number);
            EngineLog.Info(number.RoundSmall(200));
        }

        var counts = Draw(rateData, 1000, Random.Shared);
        EngineLog.Info("Diamond : " + counts.GetValueOrDefault(BattleBonusRewardType.Diamonds));
        EngineLog.Info("Survivor : " + counts.GetValueOrDefault(BattleBonusRewardType.BigTime));
        EngineLog.Info("Common : " + counts.GetValueOrDefault(BattleBonusRewardType.CommonChest));
        EngineLog.Info("Rare : " + counts.GetValueOrDefault(BattleBonusRewardType.RareChest));
        EngineLog.Info("Legendary : " + counts.GetValueOrDefault(BattleBonusRewardType.LegendaryChest));
        EngineLog.Info(new string('-', 36));
        for (var i = 0; i < 100; i++)
        {
            try
            {
                ConfigReader.ReadWaveConfig(i);
            }
            catch (Exception)
            {
                EngineLog.Info(i);
            }
        }
    }

    /// <summary>Counts of <paramref name="draws"/> weighted draws; a draw no weight reaches counts as diamonds.</summary>
    public static Dictionary<BattleBonusRewardType, int> Draw(IReadOnlyDictionary<BattleBonusRewardType, float> rates, int draws, Random random)
    {
        var counts = new Dictionary<BattleBonusRewardType, int>();
        for (var i = 0; i < draws; i++)
        {
            var value = (float)random.NextDouble();
            var type = BattleBonusRewardType.Diamonds;
            var sum = 0f;
            foreach (var pair in rates)
            {
                sum += pair.Value;
                if (sum >= value)
                {
                    type = pair.Key;
                    break;
                }
            }

            counts[type] = counts.GetValueOrDefault(type) + 1;
        }

        return counts;
    }
}

/// <summary>Walks weights in ascending key order until their sum first reaches 0.01.</summary>
public class TestDictionary : Component
{
    protected override void Start() => Pick(new Dictionary<float, int> { [0.02f] = 1, [0.03f] = 2, [0.95f] = 3 });

    /// <summary>The position of the chosen key, or -1 when the sum never reaches 0.01.</summary>
    public static int Pick(Dictionary<float, int> weights)
    {
        var keys = weights.Keys.OrderBy(k => k).ToList();
        var sum = 0f;
        for (var i = 0; i < keys.Count; i++)
        {
            EngineLog.Info("Key : " + keys[i].ToString(CultureInfo.InvariantCulture));
            sum += keys[i];
            if (sum >= 0.01f)
            {
                EngineLog.Info("Chest Type : " + i.ToString(CultureInfo.InvariantCulture));
                return i;
            }
        }

        return -1;
    }
}

/// <summary>Floors, the level name table and the short texts of big numbers.</summary>
public class TestDouble : Component
{
    public double a = 145.1;
    public string b = string.Empty;
    public BigDouble bigNUmber;
    public BigDouble bigNUmber2;

    protected override void Start()
    {
        EngineLog.Info("Floor : " + Math.Floor(0.4).ToString(CultureInfo.InvariantCulture));
        _ = LevelNameData.FromJson(Kelvane.Zombie.Data.GameAssets.Default.LoadText(LevelNameData.AssetPath));
        bigNUmber = new BigDouble(1.00123e63);
        bigNUmber2 = new BigDouble(1.00123e39);
        foreach (var value in new[] { 1000d, 10000d, 100000d })
        {
            try
            {
                EngineLog.Info(BigString.ToString(new BigDouble(value), 1));
            }
            catch (ArgumentOutOfRangeException ex)
            {
                // Precision 1 leaves no digits for a group of three: the short text cannot be made.
                EngineLog.Info("Short text of " + value.ToString(CultureInfo.InvariantCulture) + " failed: " + ex.Message);
            }
        }
    }
}

/// <summary>Rounding of a small big number, a click log and a routine of random numbers nobody starts.</summary>
public class TestClick : Component
{
    public Shelter.Engine.UI.Button? item;
    public double gas = 3.4823423423423425e60;
    public TimeSpan time;

    protected override void Start() => EngineLog.Info(new BigDouble(35.477482937428974).RoundSmall(200));

    public void OnClick() => EngineLog.Info("Click");

    public IEnumerator Save()
    {
        for (var i = 0; i < 100; i++)
        {
            EngineLog.Info(" Number " + Random.Shared.Next(0, 100).ToString(CultureInfo.InvariantCulture));
            yield return null;
        }
    }
}

/// <summary>Logs the name of every node under it, itself first.</summary>
public class TestTransform : Component
{
    protected override void Start() => Walk(Node);

    private static void Walk(Node node)
    {
        EngineLog.Info(node.Name);
        foreach (var child in node.Children)
        {
            Walk(child);
        }
    }
}

public class TestConfigReader : Component
{
    public WaveConfig? config;
}

public class TestSwitchMaterial : Component
{
    public object? sprite;
}

public class Server : Component
{
}
