namespace Tidemech.Platform.Input;

/// <summary>A recording file that cannot be read or written; the message names the file, the line (when there is one) and what was wrong.</summary>
public sealed class InputRecordingException : Exception
{
    public InputRecordingException(string source, int line, string problem, Exception? inner = null)
        : base(line > 0 ? $"{source}: line {line}: {problem}" : $"{source}: {problem}", inner)
    {
        FileName = source;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file (or the name given for text that came from elsewhere).</summary>
    public string FileName { get; }

    /// <summary>1-based line of the fault, or 0 when it concerns the whole file.</summary>
    public int Line { get; }

    public string Problem { get; }
}
