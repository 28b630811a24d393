/*
 * Damages a real file's bytes by editing a copy in place, up to three times in a row. Mutate makes
 * the copy and Apply draws which edit to run; an edit strikes a random position or gets one from
 * Find or ValueStart, which scan raw bytes instead of parsing, so they still work on text that an
 * earlier edit has broken. Every draw comes from one generator, so a variant depends on the seed
 * and on all earlier calls in order, and an added or removed draw changes the variants after it.
 * FuzzRunner gives each worker its own instance for that reason.
 */
using System.Text;

namespace Folio.Bench.Robustness;

/// <summary>
/// Makes hostile variants of real files: bit flips, cut ends, splices of two files, deep nesting, huge
/// numbers, repeated keys, values of the wrong type, lone surrogates and invalid UTF-8. Seeded, so a
/// run can be repeated input by input.
/// </summary>
internal sealed class Mutator(int seed)
{
    /// <summary>
    /// Inserted bare, without quotes. Some sit just past a type's limit: 2147483648 is one more
    /// than int.MaxValue, and 3.4028236e38 is slightly above float.MaxValue. NaN is no JSON number
    /// at all.
    /// </summary>
    private static readonly string[] Numbers = ["1e999999", "-1e400", "123456789012345678901234567890", "0.000000000000000000000000000001e-400", "-0", "2147483648", "-2147483649", "NaN", "1.5", "1e38", "3.4028236e38"];
    private static readonly string[] Values = ["null", "true", "false", "0", "-1", "\"\"", "\"x\"", "[]", "{}", "[1,2,3]", "{\"a\":1}", "\"#FF00FF\"", "\"../x.png\"", "\"/etc/passwd\"", "\"sprites/none.png\""];
    private static readonly string[] Texts = ["\\ud800", "\\udc00", "\\ud800\\u0041", "\\u0000", "\\uDBFF\\uDFFF", "\\", "\\x", "\\u12"];
    /// <summary>
    /// Held as bytes because Encoding.UTF8.GetBytes only produces well-formed UTF-8 and could not
    /// make these from a string.
    /// </summary>
    private static readonly byte[][] BadUtf8 = [[0xFF], [0xC3, 0x28], [0xC0, 0x80], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82], [0x80]];

    private readonly Random random = new(seed);

    /// <summary>One variant of <paramref name="seedFile"/>: one to three mutations, <paramref name="other"/> the donor for splices.</summary>
    public byte[] Mutate(byte[] seedFile, byte[] other)
    {
        // The seed arrays are shared by all workers, so the edits must work on a copy.
        var bytes = new List<byte>(seedFile);
        var count = 1 + random.Next(3);
        for (var i = 0; i < count; i++)
        {
            Apply(bytes, other);
        }
        return [.. bytes];
    }

    private void Apply(List<byte> bytes, byte[] other)
    {
        // Draws 0 to 10: ten numbered cases, with 10 falling to the default. A new case needs a
        // higher bound here to be reached.
        switch (random.Next(11))
        {
            case 0:
                FlipBits(bytes);
                break;
            case 1:
                if (bytes.Count > 0)
                {
                    // A cut at 0 empties the file, so edits that follow in the same call must
                    // accept an empty list.
                    var cut = random.Next(bytes.Count);
                    bytes.RemoveRange(cut, bytes.Count - cut);
                }
                break;
            case 2:
                Splice(bytes, other);
                break;
            case 3:
                Nest(bytes);
                break;
            case 4:
                ReplaceToken(bytes, (byte)'0', (byte)'9', Numbers);
                break;
            case 5:
                RepeatKey(bytes);
                break;
            case 6:
                ReplaceValue(bytes);
                break;
            case 7:
                InsertInString(bytes, Encoding.UTF8.GetBytes(Texts[random.Next(Texts.Length)]));
                break;
            case 8:
                InsertInString(bytes, BadUtf8[random.Next(BadUtf8.Length)]);
                break;
            case 9:
                InsertInString(bytes, Encoding.UTF8.GetBytes(new string((char)('a' + random.Next(26)), random.Next(2) == 0 ? 300 : 200_000)));
                break;
            default:
                if (bytes.Count > 0)
                {
                    var at = random.Next(bytes.Count);
                    // Removes 1 to 16 bytes, clipped at the end: with 10 bytes and a start of 8,
                    // at most 2 go.
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16)));
                }
                break;
        }
    }

    private void FlipBits(List<byte> bytes)
    {
        for (var n = 1 + random.Next(8); n > 0 && bytes.Count > 0; n--)
        {
            var at = random.Next(bytes.Count);
            bytes[at] ^= (byte)(1 << random.Next(8));
        }
    }

    private void Splice(List<byte> bytes, byte[] other)
    {
        if (other.Length == 0)
        {
            return;
        }
        var from = random.Next(other.Length);
        var length = Math.Min(other.Length - from, 1 + random.Next(512));
        // The extra one lets the chunk land after the last byte, where there is nothing to
        // overwrite. Elsewhere, half the splices overwrite as many bytes as they insert and half
        // push the rest along.
        var at = random.Next(bytes.Count + 1);
        if (random.Next(2) == 0 && at < bytes.Count)
        {
            bytes.RemoveRange(at, Math.Min(bytes.Count - at, length));
        }
        bytes.InsertRange(at, other.AsSpan(from, length).ToArray());
    }

    /// <summary>Wraps a value in arrays or objects, hundreds or thousands deep.</summary>
    private void Nest(List<byte> bytes)
    {
        // Either 30 to 69 levels or 500 to 5,499.
        var depth = random.Next(2) == 0 ? 30 + random.Next(40) : 500 + random.Next(5000);
        var open = random.Next(2) == 0 ? "[" : "{\"k\":";
        var close = open == "[" ? "]" : "}";
        var at = ValueStart(bytes);
        // The nest goes in front of the value found, and the comma parts the two: at depth 2, [1]
        // becomes [[[0]],1], still valid, while {"a":1} becomes {"a":[[0]],1}, where the 1 has no
        // key.
        bytes.InsertRange(at, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(open, depth)) + "0" + string.Concat(Enumerable.Repeat(close, depth)) + ","));
    }

    private void ReplaceToken(List<byte> bytes, byte low, byte high, string[] with)
    {
        var at = Find(bytes, b => b >= low && b <= high);
        if (at < 0)
        {
            return;
        }
        // The match may be any digit, even inside a string or midway through a number, and what
        // precedes it stays. In -5 the match is the 5, so putting in -1e400 gives --1e400.
        var end = at;
        while (end < bytes.Count && (bytes[end] is (>= (byte)'0' and <= (byte)'9') or (byte)'.' or (byte)'-' or (byte)'e' or (byte)'E' or (byte)'+'))
        {
            end++;
        }
        bytes.RemoveRange(at, end - at);
        bytes.InsertRange(at, Encoding.UTF8.GetBytes(with[random.Next(with.Length)]));
    }

    /// <summary>Copies a <c>"key": value</c> pair right after itself.</summary>
    private void RepeatKey(List<byte> bytes)
    {
        var colon = Find(bytes, b => b == (byte)':');
        if (colon < 0)
        {
            return;
        }
        var keyStart = bytes.LastIndexOf((byte)'"', Math.Max(0, colon - 2));
        keyStart = keyStart < 0 ? 0 : bytes.LastIndexOf((byte)'"', Math.Max(0, keyStart - 1));
        var end = colon + 1;
        var depth = 0;
        // The value runs to the first comma or closing brace outside nested brackets, so the comma
        // in [1, 2] does not end it.
        while (end < bytes.Count && !(depth == 0 && bytes[end] is (byte)',' or (byte)'}'))
        {
            depth += bytes[end] is (byte)'[' or (byte)'{' ? 1 : bytes[end] is (byte)']' or (byte)'}' ? -1 : 0;
            end++;
        }
        if (keyStart < 0 || end <= keyStart)
        {
            return;
        }
        var pair = bytes.GetRange(keyStart, end - keyStart);
        bytes.InsertRange(end, [(byte)',', .. pair]);
    }

    private void ReplaceValue(List<byte> bytes)
    {
        var at = ValueStart(bytes);
        if (at >= bytes.Count)
        {
            return;
        }
        var end = at;
        var depth = 0;
        var inString = false;
        while (end < bytes.Count)
        {
            var b = bytes[end];
            if (inString)
            {
                // A quote right after a backslash counts as part of the string. Looking one byte
                // back stays in range because the opening quote has already been passed.
                inString = b != (byte)'"' || bytes[end - 1] == (byte)'\\';
            }
            else if (b == (byte)'"')
            {
                inString = true;
            }
            else if (b is (byte)'[' or (byte)'{')
            {
                depth++;
            }
            else if (b is (byte)']' or (byte)'}' || (depth == 0 && b == (byte)','))
            {
                // At depth zero this byte belongs to the enclosing container and must stay. For []
                // the scan stops at once with nothing to remove, and the replacement is inserted,
                // giving [null] for example.
                if (depth == 0)
                {
                    break;
                }
                depth--;
            }
            end++;
            // Strings, arrays and objects end just after their own closing byte; numbers and
            // literals have none and run on to the separator handled above.
            if (depth == 0 && !inString && end > at && bytes[end - 1] is (byte)'"' or (byte)']' or (byte)'}')
            {
                break;
            }
        }
        bytes.RemoveRange(at, end - at);
        bytes.InsertRange(at, Encoding.UTF8.GetBytes(Values[random.Next(Values.Length)]));
    }

    private void InsertInString(List<byte> bytes, byte[] text)
    {
        // The quote may open or close a string. In {"a":1} the text lands either before the a or
        // between the closing quote and the colon; with no quote anywhere it is appended.
        var quote = Find(bytes, b => b == (byte)'"');
        bytes.InsertRange(quote < 0 ? bytes.Count : quote + 1, text);
    }

    /// <summary>The start of some value: just after a colon, an opening bracket or a comma.</summary>
    private int ValueStart(List<byte> bytes)
    {
        var at = Find(bytes, b => b is (byte)':' or (byte)'[' or (byte)',');
        if (at < 0)
        {
            return random.Next(bytes.Count + 1);
        }
        at++;
        // Skipping whitespace puts the edit on the value itself. The result can equal the list's
        // length, which insertion allows but ReplaceValue has to check for.
        while (at < bytes.Count && bytes[at] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t')
        {
            at++;
        }
        return at;
    }

    /// <summary>A random position whose byte matches, searching on from a random start.</summary>
    private int Find(List<byte> bytes, Func<byte, bool> match)
    {
        if (bytes.Count == 0)
        {
            return -1;
        }
        var start = random.Next(bytes.Count);
        // Wrapping round visits each index once: 5 bytes from start 3 go 3, 4, 0, 1, 2. So -1
        // means that no byte matches.
        for (var i = 0; i < bytes.Count; i++)
        {
            var at = (start + i) % bytes.Count;
            if (match(bytes[at]))
            {
                return at;
            }
        }
        return -1;
    }
}
