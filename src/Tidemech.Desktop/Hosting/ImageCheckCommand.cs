using System.Globalization;
using Raylib_cs;
using Tidemech.Desktop.Rendering;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The <c>--check-image</c> command CI runs on the smoke test's screenshots: exit 0 when the PNG
/// shows more than one colour, 1 when it is flat or cannot be read.
/// </summary>
internal static class ImageCheckCommand
{
    public static unsafe int Run(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"No image at {path}.");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            Console.Error.WriteLine($"{path} could not be read as an image.");
            return 1;
        }

        Color* colors = Raylib.LoadImageColors(image);
        try
        {
            var pixels = new ReadOnlySpan<uint>(colors, image.Width * image.Height);
            bool flat = ImageCheck.IsFlat(pixels);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{path}: {image.Width}x{image.Height}, {(flat ? "one flat colour" : "drawn")}"));
            return flat ? 1 : 0;
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }
}
