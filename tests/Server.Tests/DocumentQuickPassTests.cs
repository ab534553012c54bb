/*
 * Holds the two ways of checking a progress document against each other: Check, which may take the
 * quick pass, and CheckByWalk, which is the reference. Each test feeds the same bytes to both and
 * demands the same fault and the same facts. The documents come from hand-picked edge cases, from
 * keys moved or renamed after an earlier document was read, and from random edits. The first two
 * groups also state the expected verdict, and the last counts how many documents were accepted.
 * All start from Wire.Document, so the texts replaced here must match its spelling exactly.
 */
using System.Text;
using Shelter.Server.Progress;

namespace Shelter.Server.Tests;

/// <summary>
/// The quick pass over a document's bytes only ever settles what the full walk would let through: every answer,
/// stored facts and named fault alike, is the full walk's.
/// </summary>
public sealed class DocumentQuickPassTests
{
    // (what, document, whether it is stored)
    public static TheoryData<string, string, bool> Edges => new()
    {
        { "as the game writes it", Wire.Document(), true },
        { "white space between every token", Spaced(Wire.Document()), true },
        { "white space the reader refuses", Wire.Document().Replace("{\"Detail\":", "{\f\"Detail\":"), false },
        { "a byte-order mark", "\uFEFF" + Wire.Document(), false },
        { "something after the document", Wire.Document() + " x", false },
        { "white space after the document", Wire.Document() + " \r\n\t", true },
        { "a trailing comma in a list", Wire.Document().Replace("[1,2]", "[1,2,]"), false },
        { "a trailing comma in an object", Wire.Document().Replace("\"Version\":2", "\"Version\":2,"), false },
        { "two commas", Wire.Document().Replace("[1,2]", "[1,,2]"), false },
        { "a missing comma", Wire.Document().Replace("[1,2]", "[1 2]"), false },
        { "a missing colon", Wire.Document().Replace("\"Version\":2", "\"Version\"2"), false },
        { "a comment", Wire.Document().Replace("\"Version\":2", "\"Version\":2/**/"), false },
        { "a literal misspelt", Wire.Document().Replace("\"IsDone\":true", "\"IsDone\":tru"), false },
        { "a literal run on", Wire.Document().Replace("\"IsDone\":true", "\"IsDone\":truex"), false },
        { "a leading zero", Wire.Document().Replace("\"Version\":2", "\"Version\":02"), false },
        { "a bare minus", Wire.Document().Replace("\"Version\":2", "\"Version\":-"), false },
        { "a fraction without digits", Wire.Document().Replace("\"Version\":2", "\"Version\":2."), false },
        { "an exponent without digits", Wire.Document().Replace("\"LoadingTimeBonus\":1E-06", "\"LoadingTimeBonus\":1E-"), false },
        { "a number run on", Wire.Document().Replace("\"Version\":2", "\"Version\":2x"), false },
        { "the smallest 32-bit integer", Wire.Document().Replace("\"Version\":2", "\"Version\":-2147483648"), true },
        { "the largest 32-bit integer", Wire.Document().Replace("\"Version\":2", "\"Version\":2147483647"), true },
        { "beyond the 32-bit integers", Wire.Document().Replace("\"Version\":2", "\"Version\":2147483648"), false },
        { "below the 32-bit integers", Wire.Document().Replace("\"Version\":2", "\"Version\":-2147483649"), false },
        { "a 32-bit integer of eleven digits", Wire.Document().Replace("\"Version\":2", "\"Version\":10000000002"), false },
        { "minus zero for an integer", Wire.Document().Replace("\"Version\":2", "\"Version\":-0"), true },
        { "an integer with an exponent", Wire.Document().Replace("\"Version\":2", "\"Version\":2E0"), false },
        { "the largest 64-bit time", Wire.Document().Replace("638712345678901234", "9223372036854775807"), false },
        { "the largest time the game reads", Wire.Document().Replace("638712345678901234", DateTime.MaxValue.Ticks.ToString()), true },
        { "a time beyond 64 bits", Wire.Document().Replace("638712345678901234", "9223372036854775808"), false },
        { "a 64-bit integer of twenty digits", Wire.Document().Replace("638712345678901234", "10000000000000000000"), false },
        { "the smallest 64-bit time", Wire.Document().Replace("638712345678901234", "-9223372036854775808"), false },
        { "a bonus of 38 digits", Wire.Document().Replace("1.234568E+07", "9" + new string('9', 37)), true },
        { "a bonus of 39 digits, within a float", Wire.Document().Replace("1.234568E+07", "1" + new string('0', 38)), true },
        { "a bonus of 39 digits, beyond a float", Wire.Document().Replace("1.234568E+07", "4" + new string('0', 38)), false },
        { "a bonus beyond a double", Wire.Document().Replace("1.234568E+07", "1" + new string('0', 309)), false },
        { "a negative bonus", Wire.Document().Replace("1.234568E+07", "-1.5"), true },
        { "a bonus with a long fraction", Wire.Document().Replace("1.234568E+07", "0." + new string('5', 400)), true },
        { "a bonus of 1E+38", Wire.Document().Replace("1.234568E+07", "1E+38"), true },
        { "a bonus of 1E+39", Wire.Document().Replace("1.234568E+07", "1E+39"), false },
        { "a bonus with a lower-case exponent", Wire.Document().Replace("1.234568E+07", "1.5e7"), true },
        { "minus zero diamonds", Wire.Document().Replace("\"Diamond\":\"120\"", "\"Diamond\":-0.0"), true },
        { "diamonds too small to be negative", Wire.Document().Replace("\"Diamond\":\"120\"", "\"Diamond\":-1E-400"), true },
        { "negative diamonds", Wire.Document().Replace("\"Diamond\":\"120\"", "\"Diamond\":-1E-300"), false },
        { "diamonds as a number", Wire.Document().Replace("\"Diamond\":\"120\"", "\"Diamond\":120.5"), true },
        { "diamonds as a number text with spaces", Wire.Document().Replace("\"Diamond\":\"120\"", "\"Diamond\":\" 120 \""), true },
        { "diamonds of 30 digits", Wire.Document().Replace("\"Diamond\":\"120\"", "\"Diamond\":\"" + new string('9', 30) + "." + new string('9', 30) + "\""), true },
        { "diamonds of 40 digits", Wire.Document().Replace("\"Diamond\":\"120\"", "\"Diamond\":\"" + new string('9', 40) + "\""), true },
        { "a bonus text of 39 digits, beyond a float", Wire.Document().Replace("\"SurvivorProfitBonus\":\"1.5\"", "\"SurvivorProfitBonus\":\"4" + new string('0', 38) + "\""), false },
        { "a bonus text with a point and no fraction", Wire.Document().Replace("\"SurvivorProfitBonus\":\"1.5\"", "\"SurvivorProfitBonus\":\"1.\""), true },
        { "a bonus text with a leading zero", Wire.Document().Replace("\"SurvivorProfitBonus\":\"1.5\"", "\"SurvivorProfitBonus\":\"01.5\""), true },
        { "a bonus text with a sign", Wire.Document().Replace("\"SurvivorProfitBonus\":\"1.5\"", "\"SurvivorProfitBonus\":\"-1.5\""), true },
        { "time played as a negative text", Wire.Document().Replace("\"TotalTimePlayed\":\"16.5\"", "\"TotalTimePlayed\":\"-16.5\""), false },
        { "time played as an empty text", Wire.Document().Replace("\"TotalTimePlayed\":\"16.5\"", "\"TotalTimePlayed\":\"\""), false },
        { "diamonds as infinity", Wire.Document().Replace("\"Diamond\":\"120\"", "\"Diamond\":\"Infinity\""), false },
        { "a long amount", Wire.Document(lifetimeGas: "1" + new string('0', 200)), true },
        { "a long amount beyond reason", Wire.Document(lifetimeGas: "1" + new string('0', 200) + "E+999999"), false },
        { "an amount of a long mantissa", Gas("9.99999999999999999999999999E+99999"), true },
        { "an amount at the edge of reason", Gas("1E+1000000"), true },
        { "an amount beyond reason", Gas("1E+1000001"), false },
        { "an amount far below one", Gas("2.5E-99999"), true },
        { "an amount of 32 digits", Gas("1" + new string('0', 31)), true },
        { "an amount with a leading zero", Gas("01"), true },
        { "an amount without a mantissa", Gas("E+5"), false },
        { "an amount without exponent digits", Gas("1.5E+"), false },
        { "an amount with a point and no fraction", Gas("1.E+5"), true },
        { "an amount with two exponents", Gas("1.5E+4E+5"), false },
        { "an amount with a sign", Gas("+1.5E+4"), true },
        { "a negative amount", Gas("-1.5E+4"), false },
        { "an amount with a space", Gas(" 1.5E+4"), true },
        { "an amount of nothing", Gas(""), false },
        { "a room's profit of infinity", Wire.Document().Replace("\"ProfitBonus\":\"Infinity\"", "\"ProfitBonus\":\"1.5E+4\""), true },
        { "a null amount", Wire.Document().Replace("\"Gas\":\"1.5E+45\"", "\"Gas\":null"), false },
        { "a null text", Wire.Document().Replace("\"PlayerName\":\"Zoë\"", "\"PlayerName\":null"), true },
        { "a null flag", Wire.Document().Replace("\"IsDone\":true", "\"IsDone\":null"), false },
        { "a null integer in a list", Wire.Document().Replace("[1,2]", "[1,null]"), false },
        { "a null card", Wire.Document().Replace("\"WeaponCollection\":[{", "\"WeaponCollection\":[null,{"), false },
        { "a null entry in a list of texts", Wire.Document().Replace("\"PlayerName\":\"Zoë\"", "\"PlayerName\":\"Zoë\",\"FriendIDs\":[null,\"a\"]"), true },
        { "a control character in a text", Wire.Document().Replace("\"Zoë\"", "\"Zo\u0001\""), false },
        { "an escape in a text", Wire.Document().Replace("\"Zoë\"", "\"Zo\\n\""), true },
        { "a key that is not ASCII", Wire.Document().Replace("\"Version\":2", "\"Version\":2,\"Größe\":1"), true },
        { "a part that is a list", Wire.Document().Replace("\"Car\":{\"DisatanceBonus\":1,\"Level\":1}", "\"Car\":[]"), false },
        { "a part that is null", Wire.Document().Replace("\"Car\":{\"DisatanceBonus\":1,\"Level\":1}", "\"Car\":null"), false },
        { "a member given twice in two cases", Wire.Document().Replace("\"Version\":2", "\"Version\":2,\"version\":2"), false },
        { "an unknown key given twice", Wire.Document().Replace("\"Version\":2", "\"Version\":2,\"Later\":1,\"Later\":2"), true },
        { "an empty key", Wire.Document().Replace("\"Version\":2", "\"Version\":2,\"\":1"), true },
        { "unknown values of every shape", Wire.Document().Replace("\"Version\":2", "\"Version\":2,\"Later\":[{\"a\":[true,false,null,-1.5e-3,\"\"]},[],{}]"), true },
        { "the document cut short", Wire.Document()[..^1], false },
        { "a list for the document", "[" + Wire.Document() + "]", false },
        { "nothing", "", false },
    };

    /// <summary>
    /// Many rows sit in pairs on either side of a limit. Version takes 2147483647 but not
    /// 2147483648, and an amount may be 1E+1000000 but not 1E+1000001. A bonus of 1 with 38 zeros
    /// fits a float, while 4 with 38 zeros does not. A time may fit 64 bits and still be refused,
    /// because the game reads it as a DateTime, whose largest tick count is smaller. When adding a
    /// rule to either way of checking, add both sides of its limit here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edges))]
    public void Answers_as_the_full_walk_does(string what, string document, bool stored)
    {
        var (quick, quickFacts) = Checked(document);
        // GetBytes adds no byte-order mark of its own, so the row that has one gets it from the
        // character at the start of its text.
        var walked = ProgressDocument.CheckByWalk(Encoding.UTF8.GetBytes(document), out var walkedFacts);
        // Both are the fault's text or null, so a document refused by both for different reasons
        // fails here too.
        Assert.Equal(walked, quick);
        Assert.Equal(walkedFacts, quickFacts);
        // Agreement alone would not show an error that both share, so the row's own verdict is
        // checked as well. The message gives the case and the fault found.
        Assert.True(stored == (quick is null), what + ": " + quick);
    }

    // (what, the key and value as the game writes them, what stands there in the next document, whether that is stored)
    public static TheoryData<string, string, string, bool> KeysInAnotherPlace => new()
    {
        { "another member", "\"Level\":5", "\"Toolbox\":5,\"Level\":5", true },
        { "another key of the same length", "\"Level\":5", "\"Lxvel\":5", false },
        { "the member in another case", "\"Level\":5", "\"level\":5", true },
        { "the member twice, in another case", "\"Level\":5", "\"Level\":5,\"LEVEL\":5", false },
        { "a key the game ignores", "\"Level\":5", "\"Later\":5,\"Level\":5", true },
        { "a longer key", "\"Level\":5", "\"Level2\":5,\"Level\":5", true },
        { "a shorter key", "\"Level\":5", "\"Leve\":5,\"Level\":5", true },
        { "white space before the colon", "\"Level\":5", "\"Level\" :5", true },
        { "an escape in the key", "\"Level\":5", "\"Lev\\u0065l\":5", true },
        { "an escape in the key, twice", "\"Level\":5", "\"Lev\\u0065l\":5,\"Level\":5", false },
        { "no colon", "\"Level\":5", "\"Level\"5", false },
        { "the key cut short", "\"Version\":2", "\"Version", false },
        { "a member where an ignored key was", "\"BoughtItemIDCollection\":null", "\"Level\":5", false },
        { "an ignored key in another case", "\"Later\":1", "\"LATER\":1", true },
        { "a card's member in another place", "\"Cards\":3,\"Level\":1", "\"Level\":1,\"Cards\":3", true },
        { "a card's member refused in the learnt place", "\"Cards\":3", "\"Cards\":-3", false },
    };

    /// <summary>
    /// Each row changes one key of a document just read, so the check meets a different key at a
    /// place where it has already seen one. Whatever it carries over from the earlier document may
    /// not change the answer. For instance, "Lxvel" has the length of "Level" but must not pass for
    /// it, while "level" must, since the case of a key does not count.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeysInAnotherPlace))]
    public void A_key_where_the_last_document_had_another_is_read_as_the_full_walk_reads_it(string what, string written, string next, bool stored)
    {
        // The first document, read twice, is the last one seen at every place of its objects.
        var first = Wire.Document().Replace("\"Version\":2", "\"Version\":2,\"Later\":1");
        // Fails clearly when Wire.Document no longer holds the text of the row. Without it,
        // ReplaceFirst would get -1 from its search and throw a range error that says little.
        Assert.Contains(written, first);
        // The first document must be accepted, so that a refusal later on comes from the changed
        // key.
        Assert.Null(Checked(first).Problem);
        Assert.Null(Checked(first).Problem);
        // One occurrence is changed and the rest stay as they were, since a key such as "Level"
        // can stand in more than one object of the document.
        var document = ReplaceFirst(first, written, next);
        // Must follow the two readings above directly: another document checked in between would
        // take the first one's place as the last seen.
        var (quick, quickFacts) = Checked(document);
        var walked = ProgressDocument.CheckByWalk(Encoding.UTF8.GetBytes(document), out var walkedFacts);
        Assert.Equal(walked, quick);
        Assert.Equal(walkedFacts, quickFacts);
        Assert.True(stored == (quick is null), what + ": " + quick);
    }

    /// <summary>
    /// Unlike string.Replace, changes the first match alone. The text must be present.
    /// </summary>
    private static string ReplaceFirst(string text, string what, string with)
    {
        // Ordinal, so the search goes character by character and does not depend on the machine's
        // culture.
        var at = text.IndexOf(what, StringComparison.Ordinal);
        return text[..at] + with + text[(at + what.Length)..];
    }

    [Fact]
    public void Answers_as_the_full_walk_does_whatever_the_damage()
    {
        // Bytes that change what a document means to a JSON reader or to the rules, put in, taken out or swapped.
        string[] pieces = ["{", "}", "[", "]", ",", ":", "\"", "\\", " ", "\t", "-", "0", "1", "9", ".", "e", "E", "+", "n", "t", "f", "\u0001", "ë", "\"a\":1,", "null", "\\u0041"];
        // Each run damages a fresh copy of this sound document, so edits do not pile up from run
        // to run.
        var document = Wire.Document();
        // The fixed seed repeats the same 20,000 documents, so a failure can be run again.
        var random = new Random(47);
        var stored = 0;
        for (var run = 0; run < 20_000; run++)
        {
            var damaged = new StringBuilder(document);
            // The upper bound is exclusive, so a document gets one or two edits. With more, hardly
            // any would still be accepted, and the facts of accepted documents would go untested.
            for (var step = random.Next(1, 3); step > 0; step--)
            {
                // Drawn from the current length, which the edit before may have changed. Two edits
                // cannot empty the document, so there is a character to pick.
                var at = random.Next(damaged.Length);
                switch (random.Next(3))
                {
                    case 0:
                        // A piece may hold several characters, such as a whole member or an
                        // escape, and can land inside a text, a number or a key.
                        damaged.Insert(at, pieces[random.Next(pieces.Length)]);
                        break;
                    case 1:
                        damaged.Remove(at, 1);
                        break;
                    default:
                        // Taking out the last character leaves the position equal to the new
                        // length, which Insert still allows as an append.
                        damaged.Remove(at, 1).Insert(at, pieces[random.Next(pieces.Length)]);
                        break;
                }
            }

            var text = damaged.ToString();
            // Unlike the replacement of whole values in DocumentFuzzTests, these edits often break
            // the JSON itself, so the faults compared here include those of syntax.
            var (quick, quickFacts) = Checked(text);
            var walked = ProgressDocument.CheckByWalk(Encoding.UTF8.GetBytes(text), out var walkedFacts);
            // Assert.True is used so that a failure prints the whole damaged document, which can
            // then be made into a row of Edges.
            Assert.True(walked == quick, text);
            // Compared for refused documents too, so both ways must leave the same facts behind
            // when they stop at a fault.
            Assert.Equal(walkedFacts, quickFacts);
            // Counts accepted documents for the range check after the loop, which fails if nearly
            // all of them fall on one side.
            stored += quick is null ? 1 : 0;
        }

        // Both kinds of answer were put to the test.
        Assert.InRange(stored, 1_000, 19_000);
    }

    /// <summary>
    /// The amount is put between the quotes unescaped. If the document's Gas were spelt
    /// differently, Replace would change nothing and the rows expecting acceptance would pass
    /// without testing their amount, so keep this text in step with Wire.Document.
    /// </summary>
    private static string Gas(string amount) => Wire.Document().Replace("\"Gas\":\"1.5E+45\"", "\"Gas\":\"" + amount + "\"");

    /// <summary>
    /// The parts of a tuple are evaluated from left to right, so Check has set the facts by the
    /// time the second part reads them.
    /// </summary>
    private static (string? Problem, ProgressFacts Facts) Checked(string document) =>
        (ProgressDocument.Check(Encoding.UTF8.GetBytes(document), out var facts), facts);

    // The document with a space, a tab or a line break after every structural character.
    private static string Spaced(string document)
    {
        var spaced = new StringBuilder();
        // Tracks whether the position is inside a text, where an added tab or line break would be
        // a forbidden control character and a space would change the value.
        var inText = false;
        for (var i = 0; i < document.Length; i++)
        {
            var c = document[i];
            spaced.Append(c);
            // A quote after a backslash belongs to the text and does not end it.
            if (c == '"' && (i == 0 || document[i - 1] != '\\'))
            {
                inText = !inText;
            }

            // The "or" parts form a single pattern, so the test for being outside a text applies
            // to all six characters.
            if (!inText && c is '{' or '}' or '[' or ']' or ',' or ':')
            {
                // The position in the source picks the character, so all four kinds of JSON white
                // space turn up. In {"a":1} the brace at 0 and the colon at 4 get a space, and the
                // closing brace at 6 gets a carriage return.
                spaced.Append(" \t\r\n"[i % 4]);
            }
        }

        // Puts white space before and after the whole document as well, where no structural
        // character would have brought it in front.
        return " " + spaced + "\n";
    }
}
