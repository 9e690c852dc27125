using Raylib_cs;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Preferences;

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

    /// <summary>
    /// Makes sure a picture can be written at <paramref name="path"/> before a run starts: creates
    /// its folder and the file itself (a regular file, empty until the picture comes); a path that
    /// cannot take one throws <see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>
    /// or <see cref="ArgumentException"/>.
    /// </summary>
    public static void Prepare(string path)
    {
        using FileStream _ = Create(Path.GetFullPath(path));
    }

    /// <summary>Writes what has been drawn so far this frame as a picture (PNG, or the format the name's extension says), creating the folder.</summary>
    public static bool Save(string path, Log log)
    {
        try
        {
            string full = Path.GetFullPath(path);

            // 2D drawing is batched until the frame ends; flush it so the picture holds the UI too.
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            byte[] encoded;
            try
            {
                encoded = Encode(image, Path.GetExtension(full));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            using (FileStream file = Create(full))
            {
                file.Write(encoded);
            }

            log.Info($"Screenshot saved to {full}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Could not write the screenshot {path}: {ex.Message}");
            return false;
        }
    }

    // Only a regular file (or a new one) takes the picture: never a link, a pipe or a device.
    private static FileStream Create(string full)
    {
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        return RegularFile.Create(full);
    }

    private static unsafe byte[] Encode(Image image, string extension)
    {
        byte[] type = System.Text.Encoding.ASCII.GetBytes((extension.Length == 0 ? ".png" : extension.ToLowerInvariant()) + "\0");
        fixed (byte* name = type)
        {
            int length = 0;
            byte* data = Raylib.ExportImageToMemory(image, (sbyte*)name, &length);
            if (data == null || length <= 0)
            {
                throw new IOException($"the window library cannot write a '{extension}' picture");
            }

            try
            {
                return new ReadOnlySpan<byte>(data, length).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
    }
}
