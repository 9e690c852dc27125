using System.Security.Cryptography;
using System.Text;

namespace Tidemech.Content.Levels;

/// <summary>
/// The content hash a recording carries of what it played: the first 16 hex digits of the SHA-256
/// of a level file's text (for level 0, a run that may play any level, of every level file in
/// order), so a recording made on other level files is told apart before it is replayed.
/// </summary>
public static class LevelHash
{
    private static readonly Lazy<string[]> Hashes = new(() => Enumerable.Range(0, LevelLibrary.Count + 1).Select(Compute).ToArray());

    /// <summary>The hash of level <paramref name="level"/>'s file (1 to 15), or of all of them for 0.</summary>
    public static string Of(int level) => level >= 0 && level <= LevelLibrary.Count ? Hashes.Value[level] : throw new ArgumentOutOfRangeException(nameof(level));

    /// <summary>The hash of a text, in the same form.</summary>
    public static string OfText(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];

    private static string Compute(int level) =>
        OfText(level == 0 ? string.Concat(Enumerable.Range(1, LevelLibrary.Count).Select(LevelLibrary.ReadText)) : LevelLibrary.ReadText(level));
}
