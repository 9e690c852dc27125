using Raylib_cs;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// raylib writes a "screenshotNNN.png" of its own whenever F12 goes down (inside its key handling,
/// which no setting turns off), into the folder it saw as the working folder when the window
/// opened. It keeps that folder in the buffer its working-folder query refreshes, so pointing the
/// buffer at a scratch folder in the data folder (emptied after each F12, at the end of the run and,
/// after a run that was killed, at the next start) keeps those pictures out of the player's folders:
/// only the game's own F12 picture, in the data folder's screenshots, is left.
/// </summary>
internal sealed unsafe class RaylibScreenshotDiversion : IDisposable
{
    private readonly string _scratch;

    private RaylibScreenshotDiversion(string scratch) => _scratch = scratch;

    /// <summary>The scratch folder's name inside the data folder.</summary>
    public const string ScratchName = "raylib-scratch";

    /// <summary>Diverts raylib's pictures into the data folder's scratch folder; the window must be open.</summary>
    public static RaylibScreenshotDiversion? Start(string dataFolder, Action<string> warn)
    {
        string? scratch = PrepareScratch(dataFolder, warn);
        if (scratch == null)
        {
            return null;
        }

        try
        {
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

    /// <summary>
    /// Makes the scratch folder inside the data folder, which one game at a time holds, and empties
    /// what a run that was killed left there; returns null (after a warning) when it cannot be used,
    /// a link in its place included, so raylib's pictures never land where a link points.
    /// </summary>
    public static string? PrepareScratch(string dataFolder, Action<string> warn)
    {
        string scratch = Path.Combine(dataFolder, ScratchName);
        try
        {
            var info = new DirectoryInfo(scratch);
            if (info.LinkTarget != null || File.Exists(scratch))
            {
                warn($"raylib's own screenshots are not diverted: {scratch} is not a plain folder.");
                return null;
            }

            Directory.CreateDirectory(scratch);
            DeletePictures(scratch);
            return scratch;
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
            DeletePictures(_scratch);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for Dispose, or the next run, to try again.
        }
    }

    public void Dispose()
    {
        try
        {
            DeletePictures(_scratch);
            Directory.Delete(_scratch);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next run empties it.
        }
    }

    private static void DeletePictures(string folder)
    {
        foreach (string file in Directory.GetFiles(folder, "screenshot*.png"))
        {
            File.Delete(file);
        }
    }
}
