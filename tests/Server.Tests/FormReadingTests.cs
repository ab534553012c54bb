/*
 * Checks RequestForm, the server's reader of URL-encoded bodies, in three ways. Random values are
 * read both by it and by the framework's FormPipeReader and compared byte for byte; long bodies
 * are handed over in small pieces through PieceStream; and Decode is called directly on a guarded
 * buffer to catch writes beyond its room. The long value stands between two short fields, so a
 * misjudged end of it also shows in the field that follows.
 */
using System.Buffers;
using System.Globalization;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.DependencyInjection;
using Shelter.Server.Http;

namespace Shelter.Server.Tests;

/// <summary>Long form values, as a pushed document comes, are read to the bytes the framework's reader gives.</summary>
public sealed class FormReadingTests
{
    /// <summary>
    /// A DefaultHttpContext made by hand has no RequestServices, so the tests supply a provider
    /// holding just the options services, built once for the thousands of requests.
    /// </summary>
    private static readonly IServiceProvider Services = new ServiceCollection().AddOptions().BuildServiceProvider();

    [Fact]
    public async Task A_long_value_is_read_as_the_framework_reads_it()
    {
        // Escapes in both cases, at every place of a block and across blocks, bad ones, spaces, text beyond ASCII.
        string[] pieces =
        [
            "%22", "%3A", "%2c", "%7B", "%7d", "%2B", "+", "a", "Level", "PreviousSurvivorFromLastTimeRestart", "1", "%C3%AB", "%E2%82%AC",
            "%F0%9F%98%80", "ë", "%", "%2", "%zz", "%4g", "%g4", "%%41", "%+1", "%C3", "%A9", "%ED%A0%80", "=",
        ];
        // The fixed seed makes a failing run repeatable, and the assertion on the bytes prints the
        // value that broke it.
        var random = new Random(46);
        for (var run = 0; run < 4_000; run++)
        {
            var value = new StringBuilder();
            for (var count = random.Next(0, 120); count > 0; count--)
            {
                value.Append(pieces[random.Next(pieces.Length)]);
            }

            var body = Encoding.UTF8.GetBytes("userId=p&data=" + value + "&deviceId=d");
            // The framework's reader gets its own copy of the body, so neither reader can disturb
            // the other's input.
            var expected = await new FormPipeReader(PipeReader.Create(new ReadOnlySequence<byte>(body.ToArray()))).ReadFormAsync();

            var context = new DefaultHttpContext { RequestServices = Services };
            context.Request.ContentType = "application/x-www-form-urlencoded";
            context.Request.ContentLength = body.Length;
            context.Request.Body = new MemoryStream(body, writable: false);
            var (form, refusal) = await RequestForm.ReadAsync(context.Request);
            Assert.Null(refusal);
            using (form)
            {
                var document = form!.Document("data", 1 << 20);
                Assert.True(form.Problem is null, form.Problem);
                Assert.True(Encoding.UTF8.GetBytes(expected["data"].ToString()).AsSpan().SequenceEqual(document.Span), value.ToString());
                Assert.Equal("p", form.Id("userId"));
                Assert.Equal("d", form.Id("deviceId"));
            }
        }
    }

    [Theory]
    // Body bytes, the most a read of the body gives, whether the request declares its length.
    [InlineData(30_000, 1 << 20, true)]
    [InlineData(30_000, 1_000, true)]
    [InlineData(30_000, 1_000, false)]
    [InlineData(600_000, 7_000, true)]
    [InlineData(600_000, 7_000, false)]
    public async Task A_body_read_in_pieces_gives_the_same_fields(int size, int piece, bool declared)
    {
        // The size counts characters before escaping, and the body is longer: "{" becomes three
        // bytes and "ë" six. With 30,000 characters and pieces of 1,000, the body therefore takes
        // more than 30 reads.
        var document = new StringBuilder();
        for (var i = 0; document.Length < size; i++)
        {
            document.Append(CultureInfo.InvariantCulture, $"{{\"Level\":{i},\"Name\":\"Card {i} ë\"}},");
        }

        var body = Encoding.UTF8.GetBytes("userId=p&data=" + Uri.EscapeDataString(document.ToString()) + "&deviceId=d");
        var context = new DefaultHttpContext { RequestServices = Services };
        context.Request.ContentType = "application/x-www-form-urlencoded";
        // Without a declared length the end of the body shows only when a read returns nothing.
        context.Request.ContentLength = declared ? body.Length : null;
        context.Request.Body = new PieceStream(body, piece);
        var (form, refusal) = await RequestForm.ReadAsync(context.Request);
        Assert.Null(refusal);
        using (form)
        {
            Assert.Equal(document.ToString(), Encoding.UTF8.GetString(form!.Document("data", 1 << 20).Span));
            Assert.Equal("p", form.Id("userId"));
            Assert.Equal("d", form.Id("deviceId"));
            Assert.Null(form.Problem);
        }
    }

    [Fact]
    public void Decoding_writes_nothing_past_the_room_of_the_value()
    {
        // Values escaped at random places, every length up to a few blocks, decoded into room of exactly their
        // length inside a larger buffer: the bytes after the room stay as they were.
        var random = new Random(47);
        var room = new byte[400];
        for (var run = 0; run < 20_000; run++)
        {
            var original = new byte[random.Next(0, 300)];
            random.NextBytes(original);
            for (var i = 0; i < original.Length; i++)
            {
                // Clearing the top bit keeps the values ASCII, 0xE1 becoming 0x61, so the filler
                // byte 0xAA can never be a decoded one.
                original[i] &= 0x7F;
            }

            var raw = new StringBuilder();
            foreach (var b in original)
            {
                raw.Append(b is >= (byte)'a' and <= (byte)'z' && random.Next(3) > 0 ? ((char)b).ToString() : $"%{b:X2}");
            }

            var encoded = Encoding.ASCII.GetBytes(raw.ToString());
            // At least 32 filler bytes must remain behind the value to show an overrun. Fully
            // escaped, 122 bytes make 366 and fit the limit of 368, while 123 make 369 and are
            // passed over.
            if (encoded.Length > room.Length - 32)
            {
                continue;
            }

            room.AsSpan().Fill(0xAA);
            var length = RequestForm.Decode(encoded, room.AsSpan(0, encoded.Length));
            Assert.Equal(original, room[..length]);
            // The check starts at the encoded length, not the decoded one: bytes between the two
            // belong to the room, and Decode may use them as it works.
            Assert.True(room.AsSpan(encoded.Length).IndexOfAnyExcept((byte)0xAA) < 0, raw.ToString());
        }
    }

    /// <summary>
    /// Caps what a single read returns, as a slow connection would. The array, span and memory
    /// reads are all capped, since the reader may use any of them; where one calls another,
    /// applying the same cap twice changes nothing.
    /// </summary>
    private sealed class PieceStream(byte[] bytes, int piece) : MemoryStream(bytes, writable: false)
    {
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, piece));

        public override int Read(Span<byte> buffer) => base.Read(buffer[..Math.Min(buffer.Length, piece)]);

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            base.ReadAsync(buffer, offset, Math.Min(count, piece), cancellationToken);

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            base.ReadAsync(buffer[..Math.Min(buffer.Length, piece)], cancellationToken);
    }
}
