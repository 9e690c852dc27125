namespace Tidemech.Content.Levels;

/// <summary>
/// A level file that cannot be read. Carries the file name and the 1-based line and column of the
/// fault; the message reads "file:line:column: what was expected".
/// </summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string fileName, int line, int column, string detail)
        : base(fileName + ":" + Math.Max(1, line) + ":" + Math.Max(1, column) + ": " + detail)
    {
        FileName = fileName;
        Line = Math.Max(1, line);
        Column = Math.Max(1, column);
        Detail = detail;
    }

    public string FileName { get; }

    public int Line { get; }

    public int Column { get; }

    /// <summary>The message without its location prefix.</summary>
    public string Detail { get; }
}
