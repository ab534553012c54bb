using System.Buffers;
using System.Globalization;
using System.IO.Pipelines;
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
internal sealed class RequestForm
{
    public const int MaxIdLength = 128;
    public const int MaxTextLength = 512;

    private readonly IFormCollection form;

    private RequestForm(IFormCollection form) => this.form = form;

    public string? Problem { get; private set; }

    /// <summary>The form of the request, or the answer to give when there is none to read.</summary>
    public static async Task<(RequestForm? Form, IResult? Refusal)> ReadAsync(HttpRequest request)
    {
        if (!request.HasFormContentType)
        {
            return (null, Answer.BadRequest("Expected a form (application/x-www-form-urlencoded)"));
        }

        try
        {
            if (IsPlainUtf8Form(request.ContentType))
            {
                return (new RequestForm(await ReadUrlEncodedAsync(request)), null);
            }

            return (new RequestForm(await request.ReadFormAsync(request.HttpContext.RequestAborted)), null);
        }
        catch (InvalidDataException)
        {
            return (null, Answer.BadRequest("The form is too large or malformed"));
        }
        catch (BadHttpRequestException e)
        {
            return (null, Answer.Error(e.StatusCode, "The request body could not be read or is too large"));
        }
    }

    private static bool IsPlainUtf8Form(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var type)
        && type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase)
        && (type.Charset.Length == 0 || type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The fields of a URL-encoded UTF-8 form, read the way the framework reads one (keys in any letter case, the
    /// same limits) but percent-decoded straight into bytes, which costs a fraction of the framework's reading of a
    /// pushed document. A form of any unusual shape is handed to the framework's reader as it came.
    /// </summary>
    private static async Task<IFormCollection> ReadUrlEncodedAsync(HttpRequest request)
    {
        var limits = request.HttpContext.RequestServices.GetRequiredService<IOptions<FormOptions>>().Value;
        var aborted = request.HttpContext.RequestAborted;
        var body = ArrayPool<byte>.Shared.Rent((int)Math.Clamp(request.ContentLength ?? 4096, 256, 1 << 20));
        var length = 0;
        try
        {
            var reader = request.BodyReader;
            while (true)
            {
                var read = await reader.ReadAsync(aborted);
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
            }

            if (TryParseForm(body.AsSpan(0, length), limits) is { } fields)
            {
                return new FormCollection(fields);
            }

            var framework = new FormPipeReader(PipeReader.Create(new ReadOnlySequence<byte>(body, 0, length)), Encoding.UTF8)
            {
                ValueCountLimit = limits.ValueCountLimit,
                KeyLengthLimit = limits.KeyLengthLimit,
                ValueLengthLimit = limits.ValueLengthLimit,
            };
            return new FormCollection(await framework.ReadFormAsync(aborted));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(body);
        }
    }

    // Null when the form has a shape this reading leaves to the framework: a pair without "=", an empty pair,
    // a "%" not followed by two hex digits, bytes that decode to no UTF-8 text.
    private static Dictionary<string, StringValues>? TryParseForm(ReadOnlySpan<byte> form, FormOptions limits)
    {
        var fields = new Dictionary<string, StringValues>(StringComparer.OrdinalIgnoreCase);
        var count = 0;
        byte[]? scratch = null;
        try
        {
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

                if (Decode(rawKey, ref scratch) is not { } key || Decode(rawValue, ref scratch) is not { } value)
                {
                    return null;
                }

                fields[key] = fields.TryGetValue(key, out var earlier) ? StringValues.Concat(earlier, value) : new StringValues(value);
            }

            return fields;
        }
        finally
        {
            if (scratch is not null)
            {
                ArrayPool<byte>.Shared.Return(scratch);
            }
        }
    }

    // Percent-decodes into bytes ("+" is a space) and reads them as UTF-8; null where the framework's rules differ.
    private static string? Decode(ReadOnlySpan<byte> raw, ref byte[]? scratch)
    {
        var first = raw.IndexOfAny((byte)'%', (byte)'+');
        if (first < 0)
        {
            return Utf8.IsValid(raw) ? Encoding.UTF8.GetString(raw) : null;
        }

        if (scratch is null || scratch.Length < raw.Length)
        {
            if (scratch is not null)
            {
                ArrayPool<byte>.Shared.Return(scratch);
            }

            scratch = ArrayPool<byte>.Shared.Rent(raw.Length);
        }

        var written = 0;
        while (true)
        {
            raw[..first].CopyTo(scratch.AsSpan(written));
            written += first;
            if (raw[first] == (byte)'+')
            {
                scratch[written++] = (byte)' ';
                raw = raw[(first + 1)..];
            }
            else
            {
                if (first + 2 >= raw.Length)
                {
                    return null;
                }

                var high = HexDigit(raw[first + 1]);
                var low = HexDigit(raw[first + 2]);
                if ((high | low) < 0)
                {
                    return null;
                }

                scratch[written++] = (byte)((high << 4) | low);
                raw = raw[(first + 3)..];
            }

            first = raw.IndexOfAny((byte)'%', (byte)'+');
            if (first < 0)
            {
                raw.CopyTo(scratch.AsSpan(written));
                written += raw.Length;
                break;
            }
        }

        var bytes = scratch.AsSpan(0, written);
        return Utf8.IsValid(bytes) ? Encoding.UTF8.GetString(bytes) : null;
    }

    private static int HexDigit(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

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

    /// <summary>A field that must hold every character of a document, bounded in UTF-8 bytes.</summary>
    public string Document(string name, int maxBytes)
    {
        var value = Raw(name, required: true);
        if (value is null)
        {
            return "";
        }

        if (value.Length > maxBytes || System.Text.Encoding.UTF8.GetByteCount(value) > maxBytes)
        {
            return Fail($"Field \"{name}\" is larger than {maxBytes} bytes") ?? "";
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
        if (Problem is not null)
        {
            return null;
        }

        if (!form.TryGetValue(name, out StringValues values) || values.Count == 0)
        {
            return required ? Fail($"Missing form field \"{name}\"") : null;
        }

        if (values.Count > 1)
        {
            return Fail($"Form field \"{name}\" is given more than once");
        }

        return values[0] ?? "";
    }
}
