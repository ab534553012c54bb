using System.Text.Json.Serialization;

namespace Kelvane.Zombie.Model;

/// <summary>Localisation terms of one decade of player levels: the title of its first level and its noun.</summary>
public sealed class LvlName
{
    public string FirstName { get; set; } = "";

    public string NName { get; set; } = "";
}

/// <summary>Player-level titles, read from "Data/LevelNameConfig" and shared through the service locator.</summary>
public sealed class LevelNameData
{
    public const string AssetPath = "Data/LevelNameConfig";
    public const string OverflowName = "Overflow Z";

    /// <summary>Titles from level 10 to 99 use prefixes 0 to 8 and names 0 to 9.</summary>
    public const int RequiredPrefixes = 9;

    public const int RequiredNames = 10;

    /// <summary>Localisation terms of the title prefixes.</summary>
    public List<string> LvlPrefix { get; set; } = new();

    public List<LvlName> LvlName { get; set; } = new();

    /// <summary>Turns a localisation term into the player's language; set by the loader to the localisation table.</summary>
    [JsonIgnore]
    public Func<string, string> Localize { get; set; } = static term => term;

    /// <summary>The localised title of a player level, such as prefix and noun of its decade; "Overflow Z" from 100 on.</summary>
    public string ConvertToRealName(int level)
    {
        var (first, second) = Parts(level);
        return second == null ? first : first + " " + second;
    }

    /// <summary>Writes the title <see cref="ConvertToRealName"/> gives and returns its length, or -1 when it does not fit.</summary>
    public int WriteRealName(int level, Span<char> destination)
    {
        var (first, second) = Parts(level);
        if (!first.TryCopyTo(destination))
        {
            return -1;
        }

        if (second == null)
        {
            return first.Length;
        }

        var length = first.Length + 1 + second.Length;
        if (length > destination.Length)
        {
            return -1;
        }

        destination[first.Length] = ' ';
        second.CopyTo(destination[(first.Length + 1)..]);
        return length;
    }

    // The title's words: one, or a prefix and a noun shown with a space between them.
    private (string First, string? Second) Parts(int level)
    {
        if (level >= 100)
        {
            return (OverflowName, null);
        }

        if (level <= 1)
        {
            return (Localize(LvlName[0].FirstName), null);
        }

        if (level < 10)
        {
            // The first decade skips prefix 6: levels 2..7 take prefixes 0..5, levels 8 and 9 take 7 and 8.
            var prefix = level <= 7 ? level - 2 : level - 1;
            return (Localize(LvlPrefix[prefix]), Localize(LvlName[0].NName));
        }

        var decade = level / 10;
        var rest = level % 10;
        if (rest == 0)
        {
            return (Localize(LvlName[decade].FirstName), null);
        }

        return (Localize(LvlPrefix[rest - 1]), Localize(LvlName[decade].NName));
    }

    /// <exception cref="FormatException">The text is not valid JSON, or holds fewer prefixes or names than the titles use.</exception>
    public static LevelNameData FromJson(string json)
    {
        var data = ConfigJson.Read<LevelNameData>(json, AssetPath);
        if (data.LvlPrefix.Count < RequiredPrefixes || data.LvlName.Count < RequiredNames)
        {
            throw new FormatException(
                $"\"{AssetPath}\" holds {data.LvlPrefix.Count} prefixes and {data.LvlName.Count} names; "
                + $"the titles need at least {RequiredPrefixes} and {RequiredNames}.");
        }

        return data;
    }
}
