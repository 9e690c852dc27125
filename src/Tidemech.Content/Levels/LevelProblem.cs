namespace Tidemech.Content.Levels;

/// <summary>One rule of the game that a level breaks, with its place in the level file.</summary>
public sealed record LevelProblem(string FileName, int Line, int Column, string Message)
{
    public override string ToString() => FileName + ":" + Line + ":" + Column + ": " + Message;
}
