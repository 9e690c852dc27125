using Raylib_cs;
using Tidemech.Platform.Diagnostics;

namespace Tidemech.Desktop.Rendering;

/// <summary>Writes the window's picture to a PNG file.</summary>
internal static class ScreenCapture
{
    /// <summary>Writes the picture as a new file in <paramref name="folder"/>, named after the time, never over an earlier one; returns its path, or null (after an error line).</summary>
    public static string? SaveNew(string folder, DateTime time, Log log)
    {
        string path = NewName(folder, time, File.Exists);
        return Save(path, log) ? Path.GetFullPath(path) : null;
    }

    /// <summary>"screenshot-yyyyMMdd-HHmmss-fff.png" in the folder, with "-2", "-3", ... added while that name is taken.</summary>
    public static string NewName(string folder, DateTime time, Func<string, bool> exists)
    {
        string stem = Path.Combine(folder, "screenshot-" + time.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture));
        string path = stem + ".png";
        for (int n = 2; exists(path); n++)
        {
            path = stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";
        }

        return path;
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG, creating the folder.</summary>
    public static bool Save(string path, Log log)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // 2D drawing is batched until the frame ends; flush it so the picture holds the UI too.
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
            {
                log.Info($"Screenshot saved to {full}");
            }
            else
            {
                log.Error($"Could not write the screenshot {full}.");
            }

            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Could not write the screenshot {path}: {ex.Message}");
            return false;
        }
    }
}
