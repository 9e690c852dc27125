using Raylib_cs;
using Tidemech.Platform.Diagnostics;

namespace Tidemech.Desktop.Rendering;

/// <summary>Writes the window's picture to a PNG file.</summary>
internal static class ScreenCapture
{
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
