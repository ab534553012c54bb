using System.Buffers;
using System.Text;

namespace Shelter.Engine.Services;

/// <summary>
/// An application/x-www-form-urlencoded body written into a buffer its sender keeps for the next request, byte for
/// byte what the HTTP client's own form content gives for the same fields. A request takes it
/// (<see cref="TryTake"/>) and the transport hands it back (<see cref="Return"/>) once it no longer reads it; a
/// sender finding it still out writes into a fresh one instead.
/// </summary>
public sealed class FormBody
{
    public const string MediaType = "application/x-www-form-urlencoded";

    private const int StackLimit = 512;
    private static readonly byte[] Hex = "0123456789ABCDEF"u8.ToArray();

    private byte[] _buffer;
    private int _length;
    private int _out;

    public FormBody(int capacity = 1024) => _buffer = new byte[Math.Max(16, capacity)];

    /// <summary>The fields written since it was taken.</summary>
    public ReadOnlyMemory<byte> Content => _buffer.AsMemory(0, _length);

    /// <summary>True from <see cref="TryTake"/> to <see cref="Return"/>.</summary>
    public bool IsOut => Volatile.Read(ref _out) != 0;

    /// <summary>Takes the body for one request and empties it; false while another request holds it.</summary>
    public bool TryTake()
    {
        if (Interlocked.CompareExchange(ref _out, 1, 0) != 0)
        {
            return false;
        }

        _length = 0;
        return true;
    }

    /// <summary>Hands the body back; safe from any thread.</summary>
    public void Return() => Volatile.Write(ref _out, 0);

    /// <summary>Appends a field whose value is text.</summary>
    public void Add(string name, string? value)
    {
        BeginField(name);
        AppendText(value ?? string.Empty);
    }

    /// <summary>Appends a field whose value is already UTF-8.</summary>
    public void Add(string name, ReadOnlySpan<byte> utf8Value)
    {
        BeginField(name);
        AppendEscaped(utf8Value);
    }

    /// <summary>The fields of an encoded form, decoded (for tests and tools).</summary>
    public static List<KeyValuePair<string, string>> Decode(ReadOnlySpan<byte> body)
    {
        var fields = new List<KeyValuePair<string, string>>();
        if (body.IsEmpty)
        {
            return fields;
        }

        foreach (var pair in Encoding.ASCII.GetString(body).Split('&'))
        {
            var cut = pair.IndexOf('=', StringComparison.Ordinal);
            var name = cut < 0 ? pair : pair[..cut];
            var value = cut < 0 ? string.Empty : pair[(cut + 1)..];
            fields.Add(new KeyValuePair<string, string>(Unescape(name), Unescape(value)));
        }

        return fields;
    }

    private static string Unescape(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));

    private void BeginField(string name)
    {
        if (_length > 0)
        {
            Append((byte)'&');
        }

        AppendText(name);
        Append((byte)'=');
    }

    private void AppendText(string text)
    {
        var max = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[]? rented = null;
        var bytes = max <= StackLimit ? stackalloc byte[StackLimit] : (rented = ArrayPool<byte>.Shared.Rent(max));
        var count = Encoding.UTF8.GetBytes(text, bytes);
        AppendEscaped(bytes[..count]);
        if (rented != null)
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    // Unreserved bytes stay, a space becomes '+', every other byte becomes %XX in capitals.
    private void AppendEscaped(ReadOnlySpan<byte> utf8)
    {
        Ensure(utf8.Length * 3);
        var at = _length;
        var buffer = _buffer;
        foreach (var b in utf8)
        {
            if (IsUnreserved(b))
            {
                buffer[at++] = b;
            }
            else if (b == (byte)' ')
            {
                buffer[at++] = (byte)'+';
            }
            else
            {
                buffer[at++] = (byte)'%';
                buffer[at++] = Hex[b >> 4];
                buffer[at++] = Hex[b & 15];
            }
        }

        _length = at;
    }

    private static bool IsUnreserved(byte b) =>
        b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
            or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~';

    private void Append(byte b)
    {
        Ensure(1);
        _buffer[_length++] = b;
    }

    private void Ensure(int more)
    {
        if (_length + more <= _buffer.Length)
        {
            return;
        }

        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
    }
}
