/*
 * Replaces random values in a sound progress document and checks that whatever the server accepts
 * can be read by the game. ValueSpans finds where the values stand, the test swaps some for other
 * JSON values, and ProgressDocument.Check decides. Accepted documents are wrapped in a server
 * answer and given to the game's reader.
 */
using System.Text;
using System.Text.Json;
using Kelvane.Zombie;
using Shelter.Server.Progress;

namespace Shelter.Server.Tests;

/// <summary>Random damage to a sound document: whatever the server's check lets through, the game reads back.</summary>
public sealed class DocumentFuzzTests
{
    /// <summary>
    /// Raw JSON, quotes included, since each entry takes the place of a whole value.
    /// </summary>
    private static readonly string[] Replacements =
    [
        "null", "0", "-1", "1.5", "1e400", "2147483648", "-9223372036854775809", "true", "\"\"", "\"x\"", "\"-5\"", "\"1e400\"",
        "\"1.5e+400\"", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "\"\\ud800\"", "\"1E+2000000\"", "\"0x1\"", "[]", "[null]", "{}",
        "{\"Level\":-1}", "[{\"Level\":1,\"level\":2}]", "\"3\"", "3.0", "1E+39",
    ];

    [Fact]
    public void What_the_check_lets_through_the_game_reads_back()
    {
        // ASCII throughout, so the byte positions of its values are character positions.
        var document = Wire.Document().Replace("Zoë", "Zoe", StringComparison.Ordinal);
        var random = new Random(46);
        var stored = 0;
        for (var run = 0; run < 3000; run++)
        {
            var damaged = document;
            // One to three values replaced by other JSON values, so the document stays JSON.
            for (var step = random.Next(1, 4); step > 0; step--)
            {
                // Found anew at each step, because the last replacement moved what follows it.
                var values = ValueSpans(damaged);
                var (start, length) = values[random.Next(values.Count)];
                damaged = damaged[..start] + Replacements[random.Next(Replacements.Length)] + damaged[(start + length)..];
            }

            // Check returns the fault, or null for an accepted document; refused ones have nothing
            // to read back.
            if (ProgressDocument.Check(damaged, out _) is not null)
            {
                continue;
            }

            stored++;
            var answer = "{\"statusCode\":\"success\",\"code\":200,\"message\":{\"deviceId\":\"d\",\"data\":{\"info\":" + damaged + "},\"email\":null,\"facebookId\":null}}";
            Assert.True(PlayerDataResponse.ReadStored(answer, "a test") is not null, damaged);
        }

        // Keeps the test from passing on nothing: both accepted and refused documents must be
        // common among the 3,000.
        Assert.InRange(stored, 100, 2900);
    }

    // Where each value of the document stands in its text (objects and arrays whole).
    private static List<(int Start, int Length)> ValueSpans(string document)
    {
        var bytes = Encoding.UTF8.GetBytes(document);
        var reader = new Utf8JsonReader(bytes);
        var spans = new List<(int, int)>();
        var starts = new Stack<int>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    break;
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    starts.Push((int)reader.TokenStartIndex);
                    break;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    var start = starts.Pop();
                    // An empty stack means the document itself has closed; it is left out, so a
                    // replacement stays inside the outer object. For {"a":[1,2]} the spans are
                    // (6,1), (8,1) and (5,5).
                    if (starts.Count > 0)
                    {
                        spans.Add((start, (int)reader.BytesConsumed - start));
                    }

                    break;
                default:
                    // A text's token starts at its opening quote, so the span covers both quotes.
                    spans.Add(((int)reader.TokenStartIndex, (int)reader.BytesConsumed - (int)reader.TokenStartIndex));
                    break;
            }
        }

        return spans;
    }
}
