using Tidemech.Content.Scenes;
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Options;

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
            return ImageCheckCommand.Run(options.CheckImage);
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
}
