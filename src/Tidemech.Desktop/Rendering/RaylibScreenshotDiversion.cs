using Raylib_cs;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// raylib writes a "screenshotNNN.png" of its own whenever F12 goes down (inside its key handling,
/// which no setting turns off), into the folder it saw as the working folder when the window
/// opened. It keeps that folder in the buffer its working-folder query refreshes, so pointing the
/// buffer at a scratch folder (and emptying it after each F12) keeps those pictures out of the
/// player's folders: only the game's own F12 picture, in the data folder, is left.
/// </summary>
internal sealed unsafe class RaylibScreenshotDiversion : IDisposable
{
    private readonly string _scratch;

    private RaylibScreenshotDiversion(string scratch) => _scratch = scratch;

    /// <summary>Diverts raylib's pictures into a fresh scratch folder; the window must be open.</summary>
    public static RaylibScreenshotDiversion? Start(Action<string> warn)
    {
        string scratch = Path.Combine(Path.GetTempPath(), "tidemech-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(scratch);
            string current = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(scratch);
            Raylib.GetWorkingDirectory();
            Directory.SetCurrentDirectory(current);
            return new RaylibScreenshotDiversion(scratch);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            warn($"raylib's own screenshots could not be kept out of the working folder ({ex.Message}).");
            return null;
        }
    }

    /// <summary>Removes what raylib wrote; call after an F12 press.</summary>
    public void Clear()
    {
        try
        {
            foreach (string file in Directory.GetFiles(_scratch, "screenshot*.png"))
            {
                File.Delete(file);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for Dispose to try again.
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_scratch, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A scratch folder in the temporary folder may outlive the game.
        }
    }
}
