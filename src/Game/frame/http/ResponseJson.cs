using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelvane.HTTP;

/// <summary>
/// Maps server answers onto answer classes: member names without regard to case, public fields and
/// properties, unknown keys ignored. Numbers may come as JSON numbers or as invariant number texts.
/// </summary>
public static class ResponseJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The answer mapped onto a new <typeparamref name="T"/>.</summary>
    /// <exception cref="JsonException">The text is not JSON of that shape (or is the literal null).</exception>
    public static T Map<T>(string json) where T : class
    {
        var mapped = JsonSerializer.Deserialize<T>(json, Options);
        return mapped ?? throw new JsonException("The answer is null.");
    }

    /// <summary>The stored form of an answer object: one key per member, absent members as null.</summary>
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.Converters.Add(new LenientDoubleConverter());
        options.Converters.Add(new LenientFloatConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>Reads a number text in the invariant format; the infinity and not-a-number words in any case.</summary>
    public static bool TryParseNumberText(string? text, out double value)
    {
        value = 0;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var t = text.Trim();
        switch (t.ToUpperInvariant())
        {
            case "NAN":
                value = double.NaN;
                return true;
            case "INFINITY" or "+INFINITY":
                value = double.PositiveInfinity;
                return true;
            case "-INFINITY":
                value = double.NegativeInfinity;
                return true;
        }

        return double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    private static double ReadNumber(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                return reader.GetDouble();
            case JsonTokenType.String when TryParseNumberText(reader.GetString(), out var value):
                return value;
            default:
                throw new JsonException($"Expected a number, found {reader.TokenType}.");
        }
    }

    private sealed class LenientDoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadNumber(ref reader);

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
        {
            if (double.IsFinite(value))
            {
                writer.WriteNumberValue(value);
            }
            else
            {
                writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    private sealed class LenientFloatConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => (float)ReadNumber(ref reader);

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
        {
            if (float.IsFinite(value))
            {
                writer.WriteNumberValue(value);
            }
            else
            {
                writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
            }
        }
    }
}
