using System.Text.Json;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>One record of diamond or survivor spending, as the log server receives it.</summary>
public class LogActionData
{
    public const string SmallPlayer = "small player";
    public const string MediumPlayer = "medium player";
    public const string BigPlayer = "big player";

    public string eventCatergory = string.Empty;
    public string eventType = string.Empty;
    public string eventDescription = string.Empty;
    public string eventValue = string.Empty;
    public long timestamp;
    public string userID = string.Empty;
    public string deviceID = string.Empty;
    public string os = string.Empty;
    public string typeOfPlayer = string.Empty;

    /// <summary>A record of the player's spending class, made on the platform the log server sorts by.</summary>
    public static LogActionData New(IPlayerData? player)
    {
        return new LogActionData
        {
            os = LogActionService.OS,
            typeOfPlayer = SpendingClass(player?.OtherInfo?.totalMoneyUsed ?? 0f),
        };
    }

    /// <summary>Nothing spent, under 10 or 10 and more.</summary>
    public static string SpendingClass(float totalMoneyUsed) =>
        totalMoneyUsed == 0f ? SmallPlayer : totalMoneyUsed < 10f ? MediumPlayer : BigPlayer;

    /// <summary>The records as one unindented JSON array, every object with its keys in field order.</summary>
    public static string ToJson(IEnumerable<LogActionData> records)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var record in records)
            {
                writer.WriteStartObject();
                writer.WriteString(nameof(eventCatergory), record.eventCatergory);
                writer.WriteString(nameof(eventType), record.eventType);
                writer.WriteString(nameof(eventDescription), record.eventDescription);
                writer.WriteString(nameof(eventValue), record.eventValue);
                writer.WriteNumber(nameof(timestamp), record.timestamp);
                writer.WriteString(nameof(userID), record.userID);
                writer.WriteString(nameof(deviceID), record.deviceID);
                writer.WriteString(nameof(os), record.os);
                writer.WriteString(nameof(typeOfPlayer), record.typeOfPlayer);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
