using Raylib_cs;

namespace Tidemech.Desktop.Branding;

/// <summary>
/// The <c>--write-icon</c> command the release script runs: writes the game's icon as a PNG (or a
/// macOS icon set for ".icns") for the Linux desktop entry and the macOS app bundle. Exit 0 when
/// written, 1 when the file cannot be written.
/// </summary>
internal static class IconCommand
{
    public static int Run(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            IconFiles.Write(path);
            Console.WriteLine($"Icon written to {Path.GetFullPath(path)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The icon could not be written to {path}: {e.Message}");
            return 1;
        }
    }
}
