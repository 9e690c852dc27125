using System.Reflection;
using Tidemech.Platform.Input;

namespace Tidemech.Content.Attract;

/// <summary>
/// The attract run the game ships with: a recording of the autoplayer playing a level (its seed,
/// step, level and every frame's input, a few kilobytes) and the state checksum the run reached,
/// both made by the build step <c>--record-attract</c> into this folder. A test replays it to the
/// checksum, so content that changes the run fails the build instead of showing the player a run
/// gone astray.
/// </summary>
public static class AttractReel
{
    /// <summary>The recording's file name, in the checkout's <c>src/Tidemech.Content/Attract</c> and as a resource.</summary>
    public const string RecordingFile = "reel.rec";

    /// <summary>The file holding the checksum the recorded run ended with (16 hex digits).</summary>
    public const string ChecksumFile = "reel.checksum";

    /// <summary>The level the reel plays.</summary>
    public const int Level = 1;

    /// <summary>The seed the reel is recorded with.</summary>
    public const int Seed = 1;

    /// <summary>The fixed step it is recorded on (the window's 60 frames a second).</summary>
    public const float FixedDelta = 1f / 60f;

    /// <summary>The longest reel the build step records, should the autoplayer never finish the level.</summary>
    public const int MostFrames = 120 * 60;

    /// <summary>The recording as shipped; throws <see cref="InputRecordingException"/> if it cannot be read.</summary>
    public static InputRecording Load() => InputRecording.Parse(Resource(RecordingFile), "the attract reel " + RecordingFile);

    /// <summary>The checksum the recorded run ended with.</summary>
    public static string Checksum => Resource(ChecksumFile).Trim();

    private static string Resource(string file)
    {
        Assembly assembly = typeof(AttractReel).Assembly;
        using Stream stream = assembly.GetManifestResourceStream("Tidemech.Attract." + file)
            ?? throw new InvalidOperationException("The attract reel's " + file + " is not built into " + assembly.GetName().Name + ".");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
