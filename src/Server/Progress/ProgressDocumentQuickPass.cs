using System.Buffers;
using System.Buffers.Text;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;

namespace Shelter.Server.Progress;

internal static partial class ProgressDocument
{
    // The bytes that end the plain run of a JSON string: its closing quote, an escape, a byte the reader refuses there.
    private static readonly SearchValues<byte> StringStops = SearchValues.Create(
        [(byte)'"', (byte)'\\', 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31]);

    private static readonly ulong RequiredPartsLow = RequiredMask(low: true);
    private static readonly ulong RequiredPartsHigh = RequiredMask(low: false);

    private static ulong RequiredMask(bool low)
    {
        var mask = 0UL;
        foreach (var name in RequiredParts)
        {
            var member = InfoLayout.Find(name);
            if (member < 64 == low)
            {
                mask |= 1UL << (member & 63);
            }
        }

        return mask;
    }

    // Longest text a rule is checked on here; a longer one goes to the full walk.
    private const int QuickTextLength = 128;

    /// <summary>
    /// The check of a document that passes, read straight from its bytes without the framework's token reader.
    /// True only when the document certainly passes the full walk, with the same facts; anything it does not
    /// settle (a fault of any kind, an escape in a text, a key that is not ASCII, a rare number) gives false, and
    /// the full walk then gives the answer, faults named as ever.
    /// </summary>
    private ref struct QuickPass(ReadOnlySpan<byte> json, Frame[] frames, Span<char> chars)
    {
        private readonly ReadOnlySpan<byte> _json = json;
        private readonly Span<char> _chars = chars;
        private int _pos;
        private int _top = -1;
        private int _level;
        private string? _lifetimeGas;
        private long _whole;
        private double _real;

        public bool TryPass(out ProgressFacts facts)
        {
            facts = default;
            SkipSpace();
            if (!Next((byte)'{') || !Enter(InfoLayout, isArray: false, element: null))
            {
                return false;
            }

            // The position is kept in a local here, where most of the steps are taken, and handed over through
            // _pos only around the helpers that read values: the field lives behind a reference, so every step
            // through it would be a store and a load.
            var json = _json;
            var pos = _pos;
            while (true)
            {
                ref var frame = ref frames[_top];
                pos = SpaceEnd(json, pos);
                if ((uint)pos >= (uint)json.Length)
                {
                    return false;
                }

                var b = json[pos];
                if (b == (frame.IsArray ? (byte)']' : (byte)'}'))
                {
                    // "[1,]" is no JSON.
                    if (frame.Index < 0)
                    {
                        return false;
                    }

                    pos++;
                    if (frame.Layout is { } ended && !ended.HasNeeded(frame.SeenLow, frame.SeenHigh))
                    {
                        return false;
                    }

                    if (_top == 0)
                    {
                        if ((frame.ObjectLow & RequiredPartsLow) != RequiredPartsLow || (frame.ObjectHigh & RequiredPartsHigh) != RequiredPartsHigh)
                        {
                            return false;
                        }

                        if (SpaceEnd(json, pos) != json.Length)
                        {
                            return false;
                        }

                        facts = new ProgressFacts(_level, _lifetimeGas!);
                        return true;
                    }

                    _top--;
                    continue;
                }

                // Index counts the entries read; -1 just after a comma.
                if (frame.Index > 0)
                {
                    if (b != (byte)',')
                    {
                        return false;
                    }

                    pos++;
                    frame.Index = -1;
                    continue;
                }

                frame.Index = 1;
                if (frame.IsArray)
                {
                    var kind = frame.Element;
                    if (b == (byte)'n' && kind?.Code is not (KindCode.Int or KindCode.Long or KindCode.Bool or KindCode.Real))
                    {
                        // A null entry where the game refuses one is a fault: the full walk names it.
                        if (kind?.Class?.NullEntryRefusal is not null)
                        {
                            return false;
                        }

                        kind = null;
                    }

                    _pos = pos;
                    if (!Value(kind, null, -1))
                    {
                        return false;
                    }

                    pos = _pos;
                    continue;
                }

                if (b != (byte)'"')
                {
                    return false;
                }

                var layout = frame.Layout;
                var place = frame.Keys++;
                int member;
                if (layout is not null && (uint)place < (uint)layout.Guesses.Length && layout.Guesses[place] is { } guess
                    && json[pos..].StartsWith(guess.Pattern))
                {
                    // The same bytes read as below would give the same key, member and colon.
                    pos += guess.Pattern.Length;
                    member = guess.Member;
                }
                else
                {
                    var keyStart = pos;
                    _pos = pos;
                    if (!PlainString(out var key))
                    {
                        return false;
                    }

                    pos = _pos;
                    member = layout is null ? -1 : layout.Find(key);
                    if (member < 0 && !Ascii.IsValid(key))
                    {
                        return false;
                    }

                    if (layout is not null && (uint)place < (uint)layout.Guesses.Length && (uint)pos < (uint)json.Length && json[pos] == (byte)':')
                    {
                        layout.Guesses[place] = new KeyGuess(json[keyStart..(pos + 1)].ToArray(), member);
                    }

                    pos = SpaceEnd(json, pos);
                    if ((uint)pos >= (uint)json.Length || json[pos] != (byte)':')
                    {
                        return false;
                    }

                    pos++;
                }

                pos = SpaceEnd(json, pos);
                if (member < 0)
                {
                    _pos = pos;
                    if (!Value(null, null, -1))
                    {
                        return false;
                    }

                    pos = _pos;
                    continue;
                }

                ref var seen = ref member < 64 ? ref frame.SeenLow : ref frame.SeenHigh;
                var bit = 1UL << (member & 63);
                if ((seen & bit) != 0)
                {
                    return false;
                }

                seen |= bit;
                if ((uint)pos < (uint)json.Length && json[pos] == (byte)'{')
                {
                    (member < 64 ? ref frame.ObjectLow : ref frame.ObjectHigh) |= bit;
                }

                _pos = pos;
                if (!Value(layout!.Kinds[member], layout, member))
                {
                    return false;
                }

                pos = _pos;
            }
        }

        // Past the white space from the position.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static int SpaceEnd(ReadOnlySpan<byte> json, int pos)
        {
            while ((uint)pos < (uint)json.Length && json[pos] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t')
            {
                pos++;
            }

            return pos;
        }

        // The value at the position, read as kind (null where the game ignores it), a member of layout when that is
        // set; objects and arrays are entered.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private bool Value(KindInfo? kind, ClassLayout? layout, int member)
        {
            if ((uint)_pos >= (uint)_json.Length)
            {
                return false;
            }

            var code = kind?.Code;
            switch (_json[_pos])
            {
                case (byte)'{':
                    _pos++;
                    return (kind is null || code == KindCode.Class) && Enter(kind?.Class, isArray: false, element: null);
                case (byte)'[':
                    _pos++;
                    return (kind is null || code == KindCode.List) && Enter(null, isArray: true, kind?.Element);
                case (byte)'"':
                    return String(kind, layout, member);
                case (byte)'t':
                    return Literal("true"u8) && (kind is null || code == KindCode.Bool) && Ruled(layout, member, isText: false, default);
                case (byte)'f':
                    return Literal("false"u8) && (kind is null || code == KindCode.Bool) && Ruled(layout, member, isText: false, default);
                case (byte)'n':
                    return Literal("null"u8) && (kind is null || code is KindCode.Text or KindCode.List or KindCode.Class)
                        && Ruled(layout, member, isText: false, default);
                default:
                    return Number(kind, layout, member);
            }
        }

        private bool String(KindInfo? kind, ClassLayout? layout, int member)
        {
            if (!PlainString(out var raw))
            {
                return false;
            }

            var code = kind?.Code;
            if (kind is not null && code is not (KindCode.Text or KindCode.Real))
            {
                return false;
            }

            var rule = layout?.Rules[member];
            if (rule is null && code != KindCode.Real)
            {
                return true;
            }

            // A plain decimal ("1.37") is a finite number, not negative and far inside a float, so every rule of a
            // number passes it.
            if (code == KindCode.Real && rule?.Kind is null or RuleKind.Finite or RuleKind.FiniteSingle or RuleKind.NonNegative && IsPlainDecimal(raw))
            {
                return true;
            }

            if (code == KindCode.Text && rule!.Kind is RuleKind.Amount or RuleKind.AmountOrInfinity && IsPlainAmount(raw))
            {
                if (ReferenceEquals(layout, DetailLayout) && member == DetailLifetimeGas)
                {
                    _lifetimeGas = Encoding.ASCII.GetString(raw);
                }

                return true;
            }

            if (raw.Length > QuickTextLength)
            {
                return false;
            }

            // As the full walk reads it: unescaped bytes as UTF-8.
            var text = _chars[..Encoding.UTF8.GetChars(raw, _chars)];
            if (code == KindCode.Real && !TryNumberText(text, out _real))
            {
                return false;
            }

            if (ReferenceEquals(layout, DetailLayout) && member == DetailLifetimeGas)
            {
                _lifetimeGas = text.ToString();
            }

            return rule is null || Holds(rule, present: true, isText: true, text, _whole, _real);
        }

        private bool Number(KindInfo? kind, ClassLayout? layout, int member)
        {
            var json = _json;
            var start = _pos;
            var i = start;
            var negative = json[i] == (byte)'-';
            if (negative)
            {
                i++;
            }

            var digitsStart = i;
            ulong whole = 0;
            while ((uint)i < (uint)json.Length && json[i] - (uint)'0' <= 9)
            {
                whole = unchecked((whole * 10) + (json[i] - (uint)'0'));
                i++;
            }

            var digits = i - digitsStart;
            // No leading zeros, and at least one digit.
            if (digits == 0 || (digits > 1 && json[digitsStart] == (byte)'0'))
            {
                return false;
            }

            var plainWhole = true;
            if ((uint)i < (uint)json.Length && json[i] == (byte)'.')
            {
                plainWhole = false;
                var fraction = ++i;
                while ((uint)i < (uint)json.Length && json[i] - (uint)'0' <= 9)
                {
                    i++;
                }

                if (i == fraction)
                {
                    return false;
                }
            }

            var exponent = false;
            if ((uint)i < (uint)json.Length && (json[i] | 0x20) == (byte)'e')
            {
                plainWhole = false;
                exponent = true;
                i++;
                if ((uint)i < (uint)json.Length && json[i] is (byte)'+' or (byte)'-')
                {
                    i++;
                }

                var exponentStart = i;
                while ((uint)i < (uint)json.Length && json[i] - (uint)'0' <= 9)
                {
                    i++;
                }

                if (i == exponentStart)
                {
                    return false;
                }
            }

            _pos = i;
            if (kind is null)
            {
                return true;
            }

            switch (kind.Code)
            {
                case KindCode.Int:
                    // Up to 10 digits the value is exact; more never fit.
                    if (!plainWhole || digits > 10 || whole > (negative ? 2_147_483_648UL : int.MaxValue))
                    {
                        return false;
                    }

                    _whole = negative ? -(long)whole : (long)whole;
                    break;
                case KindCode.Long:
                    if (!plainWhole || digits > 19 || whole > (negative ? 9_223_372_036_854_775_808UL : long.MaxValue))
                    {
                        return false;
                    }

                    _whole = negative ? unchecked(-(long)whole) : (long)whole;
                    break;
                case KindCode.Real:
                    // Without an exponent and below 10^38 a number is finite as a double and a float, and not
                    // negative without its sign; the value itself matters to no rule then.
                    if (!exponent && !negative && digits <= 38)
                    {
                        _real = 0;
                        return true;
                    }

                    // As the framework reads a double: the whole token, NaN and infinities refused.
                    var token = json[start..i];
                    if (!Utf8Parser.TryParse(token, out double real, out var consumed) || consumed != token.Length || !double.IsFinite(real))
                    {
                        return false;
                    }

                    _real = real;
                    break;
                default:
                    return false;
            }

            if (ReferenceEquals(layout, DetailLayout) && member == DetailLevel)
            {
                _level = (int)_whole;
            }

            return Ruled(layout, member, isText: false, default);
        }

        // An amount as the game writes one ("0", "1500", "7.25E+412", "2.25E-40"): zero, or positive with its power
        // of ten far inside the sane range, so it passes without its value being read.
        private static bool IsPlainAmount(ReadOnlySpan<byte> text)
        {
            if (text.Length == 1 && text[0] == (byte)'0')
            {
                return true;
            }

            if (text.IsEmpty || text[0] - (uint)'1' > 8)
            {
                return false;
            }

            var i = Digits(text, 1);
            if (i > 32)
            {
                return false;
            }

            if (i < text.Length && text[i] == (byte)'.')
            {
                var fraction = i + 1;
                i = Digits(text, fraction);
                if (i == fraction || i - fraction > 32)
                {
                    return false;
                }
            }

            if (i < text.Length && text[i] == (byte)'E')
            {
                i++;
                if (i < text.Length && text[i] is (byte)'+' or (byte)'-')
                {
                    i++;
                }

                var exponent = i;
                i = Digits(text, exponent);
                if (i == exponent || i - exponent > 5)
                {
                    return false;
                }
            }

            return i == text.Length;
        }

        // Up to 30 digits, and a point and up to 30 more.
        private static bool IsPlainDecimal(ReadOnlySpan<byte> text)
        {
            var i = Digits(text, 0);
            if (i == 0 || i > 30)
            {
                return false;
            }

            if (i < text.Length && text[i] == (byte)'.')
            {
                var fraction = i + 1;
                i = Digits(text, fraction);
                if (i == fraction || i - fraction > 30)
                {
                    return false;
                }
            }

            return i == text.Length;
        }

        private static int Digits(ReadOnlySpan<byte> text, int from)
        {
            while (from < text.Length && text[from] - (uint)'0' <= 9)
            {
                from++;
            }

            return from;
        }

        private readonly bool Ruled(ClassLayout? layout, int member, bool isText, ReadOnlySpan<char> text) =>
            layout?.Rules[member] is not { } rule || Holds(rule, present: true, isText, text, _whole, _real);

        // A string without escapes at the position (its opening quote); its bytes, the position past it.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private bool PlainString(out ReadOnlySpan<byte> raw)
        {
            var json = _json;
            var start = _pos + 1;
            var i = start;
            // Sixteen bytes at a time while they last (most keys take one or two steps), then a byte at a time.
            ref var first = ref MemoryMarshal.GetReference(json);
            while (i <= json.Length - Vector128<byte>.Count)
            {
                var block = Vector128.LoadUnsafe(ref first, (nuint)i);
                var stops = Vector128.Equals(block, Vector128.Create((byte)'"')) | Vector128.Equals(block, Vector128.Create((byte)'\\'))
                    | Vector128.LessThan(block, Vector128.Create((byte)0x20));
                if (stops != Vector128<byte>.Zero)
                {
                    i += BitOperations.TrailingZeroCount(stops.ExtractMostSignificantBits());
                    goto Stopped;
                }

                i += Vector128<byte>.Count;
            }

            while ((uint)i < (uint)json.Length && json[i] is var b && b != (byte)'"' && b != (byte)'\\' && b >= 0x20)
            {
                i++;
            }

        Stopped:

            if ((uint)i >= (uint)json.Length || json[i] != (byte)'"')
            {
                raw = default;
                return false;
            }

            raw = json[start..i];
            _pos = i + 1;
            return true;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private bool Literal(ReadOnlySpan<byte> word)
        {
            if (!_json[_pos..].StartsWith(word))
            {
                return false;
            }

            _pos += word.Length;
            return true;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private bool Next(byte b)
        {
            if ((uint)_pos < (uint)_json.Length && _json[_pos] == b)
            {
                _pos++;
                return true;
            }

            return false;
        }

        private bool Enter(ClassLayout? layout, bool isArray, KindInfo? element)
        {
            // Depth as the full walk counts it; a document near its limit is left to it.
            if (_top + 1 >= MaxDepth)
            {
                return false;
            }

            _top++;
            // Field by field in place: a whole new frame copied in costs a block copy and a barrier per reference.
            ref var frame = ref frames[_top];
            frame.Layout = layout;
            frame.IsArray = isArray;
            frame.Element = element;
            frame.List = null;
            frame.SeenLow = frame.SeenHigh = frame.ObjectLow = frame.ObjectHigh = 0;
            frame.Index = frame.KeyStart = frame.KeyLength = frame.Keys = 0;
            return true;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void SkipSpace()
        {
            var json = _json;
            var i = _pos;
            while ((uint)i < (uint)json.Length && json[i] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t')
            {
                i++;
            }

            _pos = i;
        }
    }
}
