using System.Globalization;
using Raylib_cs;
using Tidemech.Content.Scenes;
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Options;
using Tidemech.Desktop.Rendering;

namespace Tidemech.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = OptionsParser.Parse(args);
            if (options.Scene != null && GameSceneList.Create().IndexOf(options.Scene) < 0)
            {
                string names = string.Join(", ", GameSceneList.Create().Entries.Select(e => $"\"{e.Name}\""));
                throw new OptionsError($"Option --scene names no scene of the game: '{options.Scene}'. Scenes: {names}.");
            }
        }
        catch (OptionsError e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(OptionsParser.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(OptionsParser.Usage);
            return 0;
        }

        if (options.CheckImage != null)
        {
            return CheckImage(options.CheckImage);
        }

        string dataFolder = GameHostFactory.ResolveDataFolder(options.DataDir);
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {dataFolder} cannot be created: {e.Message}");
            return 2;
        }

        return new DesktopGame(options, dataFolder).Run();
    }

    /// <summary>Exit 0 when the PNG shows more than one colour, 1 when it is flat or cannot be read.</summary>
    private static unsafe int CheckImage(string path)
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
