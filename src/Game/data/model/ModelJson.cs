/*
 * Turns a model object into JSON text through one shared set of options and a converter that
 * writes each BigDouble as a string; PlayerDetail's ToString relies on it.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvane.Big;

namespace Kelvane.Zombie.Model;

/// <summary>JSON text of model objects for diagnostics; big numbers are written in their text form.</summary>
internal static class ModelJson
{
    /// <summary>
    /// Without these settings public fields would be left out, and NaN, infinity or an object cycle
    /// would throw; here a reference that closes a cycle is written as null.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        ReferenceHandler = ReferenceHandler.IgnoreCycles,
        Converters = { new BigDoubleTextConverter() },
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    private sealed class BigDoubleTextConverter : JsonConverter<BigDouble>
    {
        public override BigDouble Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            throw new NotSupportedException("Diagnostic JSON is write-only.");

        public override void Write(Utf8JsonWriter writer, BigDouble value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString());
    }
}
