/*
 * Turns string keys and int values into checksummed ASCII bytes and back, holding no state and
 * touching no disk. Write builds the header and key lines first, since the end line is computed
 * from them. TryParse works from the outside in: byte range, header, end line, checksum and count,
 * and only then the key lines. EscapeKey and TryUnescapeKey share IsPlain, so both directions
 * agree on which bytes stay bare.
 */
using System.Globalization;
using System.Text;

namespace Tidemech.Platform.Preferences;

/// <summary>
/// The text form of the preference file:
/// <code>
/// tidemech-preferences 1
/// key=value            (one line per key, ordinal key order)
/// end COUNT CRC32      (number of key lines, checksum of every byte before this line)
/// </code>
/// Keys keep only letters, digits, '_', '-' and '.' as they are; every other UTF-8 byte is written
/// as %XX, so any string (empty, spaces, '=', line breaks, non-ASCII) round-trips and no key line
/// can be mistaken for the end line. Anything else (a torn write, a flipped bit, a foreign file)
/// fails to parse.
/// </summary>
internal static class PreferenceFileFormat
{
    public const string Header = "tidemech-preferences 1";

    private const string EndWord = "end ";

    /// <summary>
    /// Entries are written in the order given, without sorting or a duplicate check, so the caller
    /// must supply ordinal order and unique keys; TryParse refuses a repeated key.
    /// </summary>
    public static byte[] Write(IReadOnlyList<KeyValuePair<string, int>> entries)
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        foreach (KeyValuePair<string, int> entry in entries)
        {
            text.Append(EscapeKey(entry.Key)).Append('=').Append(entry.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        byte[] body = Encoding.ASCII.GetBytes(text.ToString());
        string end = string.Create(CultureInfo.InvariantCulture, $"{EndWord}{entries.Count} {Crc32.Compute(body):x8}\n");
        byte[] all = new byte[body.Length + end.Length];
        body.CopyTo(all, 0);
        Encoding.ASCII.GetBytes(end, 0, end.Length, all, body.Length);
        return all;
    }

    /// <summary>Parses a whole file; false with a short reason when it is not a complete, intact preference file.</summary>
    public static bool TryParse(byte[] contents, out Dictionary<string, int> values, out string reason)
    {
        // Filled line by line, so a bad key line leaves the earlier entries in it; use the values
        // only when the result is true.
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        reason = "";
        // The range check below would refuse a byte-order mark or a carriage return too; testing
        // them first gives a more helpful reason.
        if (contents.AsSpan().StartsWith("\uFEFF"u8))
        {
            reason = "it starts with a byte-order mark, as a text editor may add; the game writes none";
            return false;
        }

        if (contents.AsSpan().IndexOf("\r\n"u8) >= 0)
        {
            reason = "it has Windows (CRLF) line ends, as a text editor may write; the game writes LF only";
            return false;
        }

        for (int i = 0; i < contents.Length; i++)
        {
            if (contents[i] > 126 || (contents[i] < 32 && contents[i] != (byte)'\n'))
            {
                reason = "it holds bytes that are not plain text";
                return false;
            }
        }

        // Only ASCII is left by now, so one char is one byte and text lengths serve as offsets
        // into contents.
        string text = Encoding.ASCII.GetString(contents);
        if (!text.EndsWith('\n'))
        {
            reason = "it is truncated";
            return false;
        }

        // The final line break is cut off first, or Split would yield an empty last element in
        // place of the end line.
        string[] lines = text[..^1].Split('\n');
        if (lines[0] != Header)
        {
            reason = "its first line is not \"" + Header + "\"";
            return false;
        }

        string last = lines[^1];
        if (lines.Length < 2 || !last.StartsWith(EndWord, StringComparison.Ordinal))
        {
            reason = "it is truncated";
            return false;
        }

        string[] endParts = last[EndWord.Length..].Split(' ');
        int bodyLength = text.Length - last.Length - 1;
        // The checksum is compared as text, so upper-case hex digits fail; a malformed end line
        // gets this same reason.
        if (endParts.Length != 2
            || !int.TryParse(endParts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
            || endParts[1] != Crc32.Compute(contents.AsSpan(0, bodyLength)).ToString("x8", CultureInfo.InvariantCulture))
        {
            reason = "its checksum does not match";
            return false;
        }

        if (count != lines.Length - 2)
        {
            reason = "its key count does not match";
            return false;
        }

        for (int i = 1; i < lines.Length - 1; i++)
        {
            string line = lines[i];
            int eq = line.IndexOf('=');
            // The first '=' is the separator because one inside a key is written %3D. Values
            // outside the int range and repeated keys also fail here.
            if (eq < 0
                || !TryUnescapeKey(line[..eq], out string key)
                || !int.TryParse(line[(eq + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
                || !values.TryAdd(key, value))
            {
                reason = string.Create(CultureInfo.InvariantCulture, $"line {i + 1} is not a key=value line");
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Works on UTF-8 bytes, not chars: "a b" becomes a%20b and "é" becomes %C3%A9.
    /// </summary>
    public static string EscapeKey(string key)
    {
        var sb = new StringBuilder(key.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(key))
        {
            if (IsPlain(b))
            {
                sb.Append((char)b);
            }
            else
            {
                sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            }
        }

        return sb.ToString();
    }

    public static bool TryUnescapeKey(string escaped, out string key)
    {
        key = "";
        var bytes = new List<byte>(escaped.Length);
        for (int i = 0; i < escaped.Length; i++)
        {
            char c = escaped[i];
            if (c == '%')
            {
                // Two digits must follow: "%4" fails (0 + 2 >= 2), "%20" passes (2 < 3).
                if (i + 2 >= escaped.Length)
                {
                    return false;
                }

                // Refuses an escape for a byte that should stand bare, such as %41 for 'A'.
                if (!byte.TryParse(escaped.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b)
                    || IsPlain(b))
                {
                    return false;
                }

                bytes.Add(b);
                i += 2;
            }
            else if (c < 128 && IsPlain((byte)c))
            {
                bytes.Add((byte)c);
            }
            else
            {
                return false;
            }
        }

        try
        {
            // Throws on invalid UTF-8 such as a lone %FF; the default decoder would substitute
            // U+FFFD and could merge different keys.
            key = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.ToArray());
        }
        catch (DecoderFallbackException)
        {
            return false;
        }

        return true;
    }

    /// <summary>
    /// '%' and '=' must stay out of this set, or escapes and separators become ambiguous.
    /// </summary>
    private static bool IsPlain(byte b) =>
        (b >= 'a' && b <= 'z') || (b >= 'A' && b <= 'Z') || (b >= '0' && b <= '9') || b == '_' || b == '-' || b == '.';
}
