using System.Globalization;
using System.Text;
using Microsoft.Extensions.Primitives;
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
