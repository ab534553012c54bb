using System.Text.Json;

namespace Shelter.Server.Progress;

/// <summary>What the server reads out of a pushed progress document to answer comparisons.</summary>
internal readonly record struct ProgressFacts(int Level, string LifetimeGas);

/// <summary>
/// Checks a pushed progress document before it is stored. Clients that pull it map "Detail", "Bonus",
/// "OtherInfo", "Car" and "Tap" without guarding, and read the big-number texts of "Detail", so a copy
/// lacking them would break every later pull.
/// </summary>
internal static class ProgressDocument
{
    private static readonly string[] RequiredObjects = ["Detail", "Bonus", "OtherInfo", "Car", "Tap"];
    private static readonly string[] OptionalObjects = ["ExtraInfoForAnalytic", "InventoryData", "Tutorial"];
    private static readonly string[] AmountTexts =
        ["PreviousSurvivorFromLastTimeRestart", "Gas", "Diamond", "Survivor", "TotalGasSinceLastTimeReset", "TotalLifeTimeGas", "SessionGasEarning"];

    /// <summary>Null when the document can be stored, else the problem (naming keys, never values).</summary>
    public static string? Check(string text, out ProgressFacts facts)
    {
        facts = default;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return "The progress document is not valid JSON";
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "The progress document is not a JSON object";
            }

            foreach (var name in RequiredObjects)
            {
                if (!TryFind(root, name, out var part) || part.ValueKind != JsonValueKind.Object)
                {
                    return $"The progress document lacks the \"{name}\" object";
                }
            }
            foreach (var name in OptionalObjects)
            {
                if (TryFind(root, name, out var part) && part.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null))
                {
                    return $"\"{name}\" of the progress document is not an object";
                }
            }
            if (TryFind(root, "RoomData", out var rooms) && rooms.ValueKind is not (JsonValueKind.Array or JsonValueKind.Null))
            {
                return "\"RoomData\" of the progress document is not an array";
            }

            foreach (var name in (ReadOnlySpan<string>)["Version", "LastTimePlayed"])
            {
                if (TryFind(root, name, out var number) && number.ValueKind != JsonValueKind.Number)
                {
                    return $"\"{name}\" of the progress document is not a number";
                }
            }

            TryFind(root, "Detail", out var detail);
            if (!TryFind(detail, "Level", out var level) || level.ValueKind != JsonValueKind.Number || !level.TryGetInt32(out var levelValue))
            {
                return "\"Detail.Level\" of the progress document is not a 32-bit integer";
            }

            foreach (var name in AmountTexts)
            {
                if (!TryFind(detail, name, out var amount) || amount.ValueKind != JsonValueKind.String
                    || !BigAmount.TryParse(amount.GetString(), out _))
                {
                    return $"\"Detail.{name}\" of the progress document is not a number text";
                }
            }

            TryFind(detail, "TotalLifeTimeGas", out var lifetimeGas);
            facts = new ProgressFacts(levelValue, lifetimeGas.GetString()!);
            return null;
        }
    }

    // The client maps keys without regard to case, so the server reads them the same way.
    private static bool TryFind(JsonElement element, string name, out JsonElement value)
    {
        if (element.TryGetProperty(name, out value))
        {
            return true;
        }

        foreach (var property in element.EnumerateObject())
        {
            if (string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = property.Value;
                return true;
            }
        }
        value = default;
        return false;
    }
}
