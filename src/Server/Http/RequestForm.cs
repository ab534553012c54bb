using System.Buffers;
using System.Globalization;
using System.IO.Pipelines;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using System.Text;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Options;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;
using Shelter.Server.Progress;

namespace Shelter.Server.Http;

/// <summary>
/// Reads and checks the fields of a posted form. The first problem found is kept in <see cref="Problem"/>;
/// problems name the field, never its value, so they can be logged and answered as they are.
/// </summary>
internal sealed class RequestForm : IDisposable
{
    public const int MaxIdLength = 128;
    public const int MaxTextLength = 512;

    // Either the framework's reading of the form, or the fields read here with their UTF-8 bytes in one buffer.
    private readonly IFormCollection? _form;
    private readonly Dictionary<string, Field>? _fields;
    private byte[]? _decoded;

    private RequestForm(IFormCollection form) => _form = form;

    private RequestForm(Dictionary<string, Field> fields, byte[] decoded)
    {
        _fields = fields;
        _decoded = decoded;
    }

    public string? Problem { get; private set; }

    /// <summary>
    /// The form of the request, or the answer to give when there is none to read; <paramref name="limits"/> are the
    /// application's form limits when the caller holds them (else they are looked up for the request).
    /// </summary>
    public static async Task<(RequestForm? Form, IResult? Refusal)> ReadAsync(HttpRequest request, FormOptions? limits = null)
    {
        if (!request.HasFormContentType)
        {
            return (null, Answer.BadRequest("Expected a form (application/x-www-form-urlencoded)"));
        }

        try
        {
            var form = IsPlainUtf8Form(request.ContentType)
                ? await ReadUrlEncodedAsync(request, limits ?? Limits(request.HttpContext.RequestServices))
                : new RequestForm(await request.ReadFormAsync(request.HttpContext.RequestAborted));
            // The fields' bytes stay readable until the answer is written.
            request.HttpContext.Response.RegisterForDispose(form);
            return (form, null);
        }
        catch (InvalidDataException)
        {
            return (null, Answer.BadRequest("The form is too large or malformed"));
        }
        catch (BadHttpRequestException e)
        {
            return (null, Answer.Error(e.StatusCode, "The request body could not be read or is too large"));
        }
        catch (IOException) when (!request.HttpContext.RequestAborted.IsCancellationRequested)
        {
            // The multipart reader's word for a body that ends inside a part or before its first boundary.
            return (null, Answer.BadRequest("The form is too large or malformed"));
        }
    }

    public void Dispose()
    {
        if (_decoded is { } decoded)
        {
            _decoded = null;
            ArrayPool<byte>.Shared.Return(decoded);
        }
    }

    /// <summary>The application's form limits.</summary>
    public static FormOptions Limits(IServiceProvider services) => services.GetRequiredService<IOptions<FormOptions>>().Value;

    private static bool IsPlainUtf8Form(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var type)
        && type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase)
        && (type.Charset.Length == 0 || type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The fields of a URL-encoded UTF-8 form, read the way the framework reads one (keys in any letter case, the
    /// same limits) but percent-decoded straight into bytes, which costs a fraction of the framework's reading of a
    /// pushed document; a value becomes text only when a route asks for it as text. A form of any unusual shape is
    /// handed to the framework's reader as it came.
    /// </summary>
    private static async Task<RequestForm> ReadUrlEncodedAsync(HttpRequest request, FormOptions limits)
    {
        var aborted = request.HttpContext.RequestAborted;
        var reader = request.BodyReader;
        // A body that fits in a connection buffer is left in the request's pipe until it is all there and read
        // where it lies; a larger one is copied out as it comes, so the pipe never holds more than its limit.
        var held = (long)Math.Min(HeldBodyBytes, request.ContentLength ?? HeldBodyBytes);
        ReadResult read;
        while (true)
        {
            read = await reader.ReadAsync(aborted);
            if (read.IsCompleted || read.Buffer.Length > held)
            {
                break;
            }

            reader.AdvanceTo(read.Buffer.Start, read.Buffer.End);
        }

        if (read.IsCompleted && read.Buffer.IsSingleSegment)
        {
            try
            {
                return await ParseAsync(read.Buffer.First, limits, aborted);
            }
            finally
            {
                reader.AdvanceTo(read.Buffer.End);
            }
        }

        var body = ArrayPool<byte>.Shared.Rent((int)Math.Clamp(Math.Max(request.ContentLength ?? 4096, read.Buffer.Length), 256, 1 << 20));
        var length = 0;
        try
        {
            while (true)
            {
                foreach (var segment in read.Buffer)
                {
                    if (length + segment.Length > body.Length)
                    {
                        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(body.Length * 2, length + segment.Length));
                        body.AsSpan(0, length).CopyTo(larger);
                        ArrayPool<byte>.Shared.Return(body);
                        body = larger;
                    }

                    segment.Span.CopyTo(body.AsSpan(length));
                    length += segment.Length;
                }

                reader.AdvanceTo(read.Buffer.End);
                if (read.IsCompleted)
                {
                    break;
                }

                read = await reader.ReadAsync(aborted);
            }

            return await ParseAsync(body.AsMemory(0, length), limits, aborted);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(body);
        }
    }

    // Well under the framework's default of 1 MB a connection may hold unread, past which it stops receiving.
    private const int HeldBodyBytes = 256 * 1024;

    // The fields of the whole body; the body is not kept.
    private static async ValueTask<RequestForm> ParseAsync(ReadOnlyMemory<byte> body, FormOptions limits, CancellationToken aborted)
    {
        // Decoded values are never longer than their encoding.
        var decoded = ArrayPool<byte>.Shared.Rent(Math.Max(body.Length, 1));
        Dictionary<string, Field>? fields;
        try
        {
            fields = TryParseForm(body.Span, decoded, limits);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(decoded);
            throw;
        }

        if (fields is not null)
        {
            return new RequestForm(fields, decoded);
        }

        ArrayPool<byte>.Shared.Return(decoded);
        var framework = new FormPipeReader(PipeReader.Create(new ReadOnlySequence<byte>(body)), Encoding.UTF8)
        {
            ValueCountLimit = limits.ValueCountLimit,
            KeyLengthLimit = limits.KeyLengthLimit,
            ValueLengthLimit = limits.ValueLengthLimit,
        };
        return new RequestForm(new FormCollection(await framework.ReadFormAsync(aborted)));
    }

    /// <summary>A field's value as UTF-8 bytes in the decoded buffer, and how many times the form gave its key.</summary>
    private record struct Field(int Start, int Length, int Count);

    // Null when the form has a shape this reading leaves to the framework: a pair without "=", an empty pair,
    // a "%" not followed by two hex digits, bytes that decode to no UTF-8 text.
    private static Dictionary<string, Field>? TryParseForm(ReadOnlySpan<byte> form, byte[] decoded, FormOptions limits)
    {
        var fields = new Dictionary<string, Field>(StringComparer.OrdinalIgnoreCase);
        var count = 0;
        var written = 0;
        while (!form.IsEmpty)
        {
            var end = form.IndexOf((byte)'&');
            var pair = end < 0 ? form : form[..end];
            form = end < 0 ? default : form[(end + 1)..];
            var equals = pair.IndexOf((byte)'=');
            if (equals <= 0)
            {
                return null;
            }

            var rawKey = pair[..equals];
            var rawValue = pair[(equals + 1)..];
            if (++count > limits.ValueCountLimit)
            {
                throw new InvalidDataException($"Form value count limit {limits.ValueCountLimit} exceeded.");
            }

            if (rawKey.Length > limits.KeyLengthLimit)
            {
                throw new InvalidDataException($"Form key length limit {limits.KeyLengthLimit} exceeded.");
            }

            if (rawValue.Length > limits.ValueLengthLimit)
            {
                throw new InvalidDataException($"Form value length limit {limits.ValueLengthLimit} exceeded.");
            }

            // The key is decoded where the value goes next, and overwritten by it.
            var keyLength = Decode(rawKey, decoded.AsSpan(written));
            if (keyLength < 0)
            {
                return null;
            }

            var key = Encoding.UTF8.GetString(decoded, written, keyLength);
            var valueLength = Decode(rawValue, decoded.AsSpan(written));
            if (valueLength < 0)
            {
                return null;
            }

            fields[key] = fields.TryGetValue(key, out var earlier)
                ? earlier with { Count = earlier.Count + 1 }
                : new Field(written, valueLength, 1);
            written += valueLength;
        }

        return fields;
    }

    // Percent-decodes into bytes ("+" is a space); -1 where the framework's rules differ or the bytes are no UTF-8 text.
    internal static int Decode(ReadOnlySpan<byte> raw, Span<byte> into)
    {
        if (into.Length < raw.Length)
        {
            throw new ArgumentException("The buffer is shorter than the encoded value", nameof(into));
        }

        ref var source = ref MemoryMarshal.GetReference(raw);
        ref var target = ref MemoryMarshal.GetReference(into);
        var length = raw.Length;
        var written = 0;
        var i = 0;
        var bad = Vector128<byte>.Zero;
        if (Avx2.IsSupported)
        {
            // Thirty-two bytes a step, as below, the four eight-byte quarters packed one after another. A
            // quarter's store writes sixteen bytes from where the output stands, which is never ahead of the
            // input: steps stop forty bytes before the end, so every store stays inside the value.
            var percent = Vector256.Create((byte)'%');
            var wideBad = Vector256<byte>.Zero;
            while (i <= length - Vector256<byte>.Count - 8)
            {
                var block = Vector256.LoadUnsafe(ref source, (nuint)i);
                var escapes = Vector256.Equals(block, percent);
                var plain = Vector256.ConditionalSelect(Vector256.Equals(block, Vector256.Create((byte)'+')), Vector256.Create((byte)' '), block);
                if (escapes == Vector256<byte>.Zero)
                {
                    plain.StoreUnsafe(ref target, (nuint)written);
                    written += Vector256<byte>.Count;
                    i += Vector256<byte>.Count;
                    continue;
                }

                var high = HexDigits(Vector256.LoadUnsafe(ref source, (nuint)(i + 1)), out var highValid);
                var low = HexDigits(Vector256.LoadUnsafe(ref source, (nuint)(i + 2)), out var lowValid);
                wideBad |= escapes & ~(highValid & lowValid);
                var decoded = Vector256.ConditionalSelect(escapes, Vector256.ShiftLeft(high.AsUInt16(), 4).AsByte() | low, plain);
                var starts = escapes.ExtractMostSignificantBits();
                var kept = ~((starts << 1) | (starts << 2));
                var lower = decoded.GetLower();
                var upper = decoded.GetUpper();
                Ssse3.Shuffle(lower, KeepLow[(int)(kept & 0xFF)]).StoreUnsafe(ref target, (nuint)written);
                written += BitOperations.PopCount(kept & 0xFF);
                Ssse3.Shuffle(lower, KeepHigh[(int)((kept >> 8) & 0xFF)]).StoreUnsafe(ref target, (nuint)written);
                written += BitOperations.PopCount((kept >> 8) & 0xFF);
                Ssse3.Shuffle(upper, KeepLow[(int)((kept >> 16) & 0xFF)]).StoreUnsafe(ref target, (nuint)written);
                written += BitOperations.PopCount((kept >> 16) & 0xFF);
                Ssse3.Shuffle(upper, KeepHigh[(int)(kept >> 24)]).StoreUnsafe(ref target, (nuint)written);
                written += BitOperations.PopCount(kept >> 24);
                i += Vector256<byte>.Count + ((starts & 0x8000_0000) != 0 ? 2 : (starts & 0x4000_0000) != 0 ? 1 : 0);
            }

            bad = wideBad.GetLower() | wideBad.GetUpper();
        }

        if (Ssse3.IsSupported)
        {
            // Sixteen bytes a step, and the two after them for the digits of an escape at its end: every byte is
            // decoded as if it began an escape, the escapes' values put in at their "%" and their digits packed
            // out. In a form-encoded document about every third byte is escaped, too often for a search between
            // escapes or a branch on every byte to keep up. The output is never ahead of the input and the second
            // half's store starts at most eight bytes on: steps stop twenty-four bytes before the end, so every
            // store stays inside the value.
            var percent = Vector128.Create((byte)'%');
            while (i <= length - Vector128<byte>.Count - 8)
            {
                var block = Vector128.LoadUnsafe(ref source, (nuint)i);
                var escapes = Vector128.Equals(block, percent);
                var plain = Vector128.ConditionalSelect(Vector128.Equals(block, Vector128.Create((byte)'+')), Vector128.Create((byte)' '), block);
                if (escapes == Vector128<byte>.Zero)
                {
                    plain.StoreUnsafe(ref target, (nuint)written);
                    written += Vector128<byte>.Count;
                    i += Vector128<byte>.Count;
                    continue;
                }

                var high = HexDigits(Vector128.LoadUnsafe(ref source, (nuint)(i + 1)), out var highValid);
                var low = HexDigits(Vector128.LoadUnsafe(ref source, (nuint)(i + 2)), out var lowValid);
                bad |= escapes & ~(highValid & lowValid);
                // Digits are at most 0x0F, so the shift moves nothing across bytes.
                var decoded = Vector128.ConditionalSelect(escapes, Vector128.ShiftLeft(high.AsUInt16(), 4).AsByte() | low, plain);
                var starts = escapes.ExtractMostSignificantBits();
                var kept = ~((starts << 1) | (starts << 2));
                var keptLow = kept & 0xFF;
                var keptHigh = (kept >> 8) & 0xFF;
                Ssse3.Shuffle(decoded, KeepLow[(int)keptLow]).StoreUnsafe(ref target, (nuint)written);
                written += BitOperations.PopCount(keptLow);
                Ssse3.Shuffle(decoded, KeepHigh[(int)keptHigh]).StoreUnsafe(ref target, (nuint)written);
                written += BitOperations.PopCount(keptHigh);
                // An escape in the last two places has its digits in the next bytes, which are skipped.
                i += Vector128<byte>.Count + ((starts & 0x8000) != 0 ? 2 : (starts & 0x4000) != 0 ? 1 : 0);
            }
        }

        // The rest a byte at a time. Any byte that was no hex digit shows in the high bits.
        var digits = bad == Vector128<byte>.Zero ? 0 : 0xF0;
        while (i < length)
        {
            var b = Unsafe.Add(ref source, i);
            if (b == (byte)'%')
            {
                if (i + 2 >= length)
                {
                    return -1;
                }

                var high = HexValues[Unsafe.Add(ref source, i + 1)];
                var low = HexValues[Unsafe.Add(ref source, i + 2)];
                digits |= high | low;
                Unsafe.Add(ref target, written++) = (byte)((high << 4) | low);
                i += 3;
            }
            else
            {
                Unsafe.Add(ref target, written++) = b == (byte)'+' ? (byte)' ' : b;
                i++;
            }
        }

        return (digits & 0xF0) == 0 && Utf8.IsValid(into[..written]) ? written : -1;
    }

    // Each byte's value as a hex digit (garbage where it is none), and which bytes are hex digits.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<byte> HexDigits(Vector128<byte> bytes, out Vector128<byte> valid)
    {
        var digit = bytes - Vector128.Create((byte)'0');
        var isDigit = Vector128.LessThan(digit, Vector128.Create((byte)10));
        var letter = (bytes | Vector128.Create((byte)0x20)) - Vector128.Create((byte)'a');
        var isLetter = Vector128.LessThan(letter, Vector128.Create((byte)6));
        valid = isDigit | isLetter;
        return Vector128.ConditionalSelect(isDigit, digit, letter + Vector128.Create((byte)10)) & Vector128.Create((byte)0x0F);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<byte> HexDigits(Vector256<byte> bytes, out Vector256<byte> valid)
    {
        var digit = bytes - Vector256.Create((byte)'0');
        var isDigit = Vector256.LessThan(digit, Vector256.Create((byte)10));
        var letter = (bytes | Vector256.Create((byte)0x20)) - Vector256.Create((byte)'a');
        var isLetter = Vector256.LessThan(letter, Vector256.Create((byte)6));
        valid = isDigit | isLetter;
        return Vector256.ConditionalSelect(isDigit, digit, letter + Vector256.Create((byte)10)) & Vector256.Create((byte)0x0F);
    }

    // For each set of kept bytes of a block's low or high half, the shuffle that packs them to the front.
    private static readonly Vector128<byte>[] KeepLow = KeepShuffles(0);
    private static readonly Vector128<byte>[] KeepHigh = KeepShuffles(8);

    private static Vector128<byte>[] KeepShuffles(int half)
    {
        var shuffles = new Vector128<byte>[256];
        Span<byte> order = stackalloc byte[Vector128<byte>.Count];
        for (var kept = 0; kept < shuffles.Length; kept++)
        {
            // 0x80 picks a zero.
            order.Fill(0x80);
            var next = 0;
            for (var bit = 0; bit < 8; bit++)
            {
                if ((kept & (1 << bit)) != 0)
                {
                    order[next++] = (byte)(half + bit);
                }
            }

            shuffles[kept] = Vector128.Create((ReadOnlySpan<byte>)order);
        }

        return shuffles;
    }

    // A hex digit's value for every byte, 0xFF for the others.
    private static ReadOnlySpan<byte> HexValues =>
    [
        0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF,
        0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x00, 0x01, 0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0x08, 0x09, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF,
        0xFF, 0x0A, 0x0B, 0x0C, 0x0D, 0x0E, 0x0F, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF,
        0xFF, 0x0A, 0x0B, 0x0C, 0x0D, 0x0E, 0x0F, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF,
        0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF,
        0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF,
        0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF,
        0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF,
    ];

    /// <summary>A player or device id: present, non-empty, bounded, without control characters.</summary>
    public string Id(string name)
    {
        var value = Raw(name, required: true);
        if (value is null)
        {
            return "";
        }

        if (IdProblem(name, value) is { } problem)
        {
            return Fail(problem) ?? "";
        }

        return value;
    }

    /// <summary>A free text that must be present (it may be empty).</summary>
    public string Text(string name, int maxLength = MaxTextLength) => OptionalText(name, maxLength, required: true) ?? "";

    /// <summary>A free text that may be left out; null when absent.</summary>
    public string? OptionalText(string name, int maxLength = MaxTextLength, bool required = false)
    {
        var value = Raw(name, required);
        if (value is null)
        {
            return null;
        }

        if (value.Length > maxLength)
        {
            return Fail($"Field \"{name}\" is longer than {maxLength} characters");
        }

        return value;
    }

    /// <summary>
    /// A field that must hold every character of a document, as its UTF-8 bytes, bounded in bytes (so in
    /// characters too). The bytes are the form's own until the request ends.
    /// </summary>
    public ReadOnlyMemory<byte> Document(string name, int maxBytes)
    {
        if (!TryFind(name, required: true, out var field, out var text))
        {
            return default;
        }

        ReadOnlyMemory<byte> value = text is null ? _decoded.AsMemory(field.Start, field.Length) : Encoding.UTF8.GetBytes(text);
        if (value.Length > maxBytes)
        {
            Fail($"Field \"{name}\" is larger than {maxBytes} bytes");
            return default;
        }

        return value;
    }

    public int Int32(string name)
    {
        var value = Raw(name, required: true);
        if (value is null)
        {
            return 0;
        }

        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            Fail($"Field \"{name}\" is not a 32-bit integer");
        }

        return number;
    }

    public long Int64(string name)
    {
        var value = Raw(name, required: true);
        if (value is null)
        {
            return 0;
        }

        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            Fail($"Field \"{name}\" is not a 64-bit integer");
        }

        return number;
    }

    /// <summary>"True" or "False" in any letter case.</summary>
    public bool Boolean(string name)
    {
        var value = Raw(name, required: true);
        if (value is null)
        {
            return false;
        }

        if (!bool.TryParse(value, out var flag))
        {
            Fail($"Field \"{name}\" is not True or False");
        }

        return flag;
    }

    /// <summary>A big number as text ("1500", "1.5E+400"); the text is kept as sent.</summary>
    public (string Text, BigAmount Value) Amount(string name)
    {
        var value = Raw(name, required: true);
        if (value is null)
        {
            return ("", default);
        }

        if (value.Length > MaxIdLength || !BigAmount.TryParse(value, out var amount))
        {
            Fail($"Field \"{name}\" is not a number");
            return ("", default);
        }
        return (value, amount);
    }

    /// <summary>Problem with an id taken from a route or a form, or null when it is usable.</summary>
    public static string? IdProblem(string name, string value)
    {
        if (value.Length == 0)
        {
            return $"\"{name}\" is empty";
        }

        if (IsBlank(value))
        {
            return $"\"{name}\" is empty (only white space or invisible characters)";
        }

        if (value.Length > MaxIdLength)
        {
            return $"\"{name}\" is longer than {MaxIdLength} characters";
        }

        // Path segments of these names are taken away before routing, so the pull route could never carry them.
        if (value is "." or "..")
        {
            return $"\"{name}\" cannot be \".\" or \"..\"";
        }

        foreach (var c in value)
        {
            if (char.IsControl(c))
            {
                return $"\"{name}\" contains control characters";
            }

            // The pull route carries ids as path segments, where a slash never reaches the route as part of one.
            if (c == '/')
            {
                return $"\"{name}\" contains \"/\"";
            }
        }
        return null;
    }

    /// <summary>True when nothing in the text would show: white space, format and control characters, lone combining marks, blank fillers.</summary>
    internal static bool IsBlank(string value)
    {
        foreach (var rune in value.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune) || rune.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800)
            {
                continue;
            }

            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Format:
                case UnicodeCategory.Control:
                case UnicodeCategory.NonSpacingMark:
                case UnicodeCategory.EnclosingMark:
                case UnicodeCategory.SpaceSeparator:
                    continue;
                default:
                    return false;
            }
        }
        return true;
    }

    public string? Fail(string problem)
    {
        Problem ??= problem;
        return null;
    }

    private string? Raw(string name, bool required)
    {
        if (!TryFind(name, required, out var field, out var text))
        {
            return null;
        }

        return text ?? Encoding.UTF8.GetString(_decoded!, field.Start, field.Length);
    }

    // The field given once: its text where the framework read the form, else its place in the decoded bytes.
    private bool TryFind(string name, bool required, out Field field, out string? text)
    {
        field = default;
        text = null;
        if (Problem is not null)
        {
            return false;
        }

        var count = 0;
        if (_fields is not null)
        {
            if (_fields.TryGetValue(name, out field))
            {
                count = field.Count;
            }
        }
        else if (_form!.TryGetValue(name, out StringValues values))
        {
            count = values.Count;
            text = count == 1 ? values[0] ?? "" : null;
        }

        if (count == 0)
        {
            if (required)
            {
                Fail($"Missing form field \"{name}\"");
            }

            return false;
        }

        if (count > 1)
        {
            Fail($"Form field \"{name}\" is given more than once");
            return false;
        }

        return true;
    }
}
