using System.Text;

namespace Tidemech.Content.Levels;

/// <summary>
/// Reads the plain-text level format (see Levels/LevelFormat.md) into a <see cref="LevelDefinition"/>:
/// <see cref="LevelReader"/> checks the file's form, <see cref="LevelBuilder"/> gives it meaning.
/// Any fault in the input is reported as a <see cref="LevelFormatException"/> naming the file, the
/// 1-based line and column and what was expected; nothing else is thrown for bad input. The work is
/// linear in the input size, and input over <see cref="MaxFileBytes"/> bytes or a map over
/// <see cref="MaxMapSize"/> cells in either direction is refused before it costs anything.
/// </summary>
public static class LevelParser
{
    public const int MaxFileBytes = 1024 * 1024;

    public const int MaxMapSize = 200;

    public const int MaxMessageLength = 300;

    public const int MaxNameLength = 60;

    /// <summary>Chase range of an 'S' soldier when the header gives no "soldier-range:".</summary>
    public const float DefaultSoldierRange = 18f;

    /// <summary>Chase range of an 's' soldier when the header gives no "long-range:".</summary>
    public const float DefaultLongRange = 30f;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Parses a level file's bytes, which must be UTF-8 (a leading byte-order mark is allowed).</summary>
    public static LevelDefinition Parse(ReadOnlySpan<byte> bytes, string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (bytes.Length > MaxFileBytes)
        {
            throw new LevelFormatException(fileName, 1, 1, "the file is larger than 1 MB");
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            int bad = FirstInvalidUtf8(bytes);
            var (line, column) = PositionOfByte(bytes, bad);
            throw new LevelFormatException(fileName, line, column, "expected UTF-8 text; found an invalid byte");
        }

        return Parse(text, fileName);
    }

    /// <summary>Parses a level file's text.</summary>
    public static LevelDefinition Parse(string text, string fileName)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(fileName);
        if (text.Length > MaxFileBytes)
        {
            throw new LevelFormatException(fileName, 1, 1, "the file is larger than 1 MB");
        }

        return LevelBuilder.Build(new LevelReader(text, fileName).Read());
    }

    /// <summary>Reads and parses a level file from disk; an unreadable file is reported like a bad one.</summary>
    public static LevelDefinition ParseFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string fileName = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes)
            {
                throw new LevelFormatException(fileName, 1, 1, "the file is larger than 1 MB");
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LevelFormatException(fileName, 1, 1, "cannot read the file: " + e.Message);
        }

        return Parse(bytes, fileName);
    }

    private static int FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        int index = 0;
        while (index < bytes.Length)
        {
            var status = System.Text.Rune.DecodeFromUtf8(bytes[index..], out _, out int consumed);
            if (status != System.Buffers.OperationStatus.Done)
            {
                return index;
            }

            index += consumed;
        }

        return Math.Max(0, bytes.Length - 1);
    }

    private static (int Line, int Column) PositionOfByte(ReadOnlySpan<byte> bytes, int offset)
    {
        int line = 1;
        int column = 1;
        for (int i = 0; i < offset && i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                line++;
                column = 1;
            }
            else if ((bytes[i] & 0xC0) != 0x80)
            {
                column++;
            }
        }

        return (line, column);
    }
}
