/*
 * Passes preference file operations to the real disk, unless a Fail switch makes reads, writes or
 * moves throw. Writes, moves and deletes are logged in call order, before the switch is checked,
 * so failed attempts appear in the log too.
 */
using Tidemech.Platform.Preferences;

namespace Tidemech.Tests.Platform.Preferences;

/// <summary>The real disk, with switches that make writes or renames fail, and a record of what was done.</summary>
internal sealed class ScriptedFileSystem : IPreferenceFileSystem
{
    public List<string> Operations { get; } = new();

    public bool FailWrites { get; set; }

    public bool FailMoves { get; set; }

    public bool FailReads { get; set; }

    /// <summary>
    /// Counts attempts, failed ones included, by the "write " prefix that WriteDurably logs; the
    /// two must change together.
    /// </summary>
    public int Writes => Operations.Count(o => o.StartsWith("write ", StringComparison.Ordinal));

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path)
    {
        if (FailReads)
        {
            // UnauthorizedAccessException does not derive from IOException, so code under test
            // must handle both kinds.
            throw new UnauthorizedAccessException("read refused");
        }

        return File.ReadAllBytes(path);
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void WriteDurably(string path, byte[] contents)
    {
        Operations.Add("write " + path);
        if (FailWrites)
        {
            // Fail half-way, as a full disk would, leaving a partial temporary file behind.
            File.WriteAllBytes(path, contents.AsSpan(0, contents.Length / 2).ToArray());
            throw new IOException("No space left on device", 28);
        }

        PhysicalPreferenceFileSystem.Instance.WriteDurably(path, contents);
    }

    public void Move(string from, string to, bool overwrite)
    {
        Operations.Add($"move {from} -> {to} overwrite={overwrite}");
        if (FailMoves)
        {
            throw new UnauthorizedAccessException("Access to the path is denied.");
        }

        // With overwrite false, File.Move throws if the target exists, so real failures can occur
        // without the switch.
        File.Move(from, to, overwrite);
    }

    public void Delete(string path)
    {
        Operations.Add("delete " + path);
        File.Delete(path);
    }
}
