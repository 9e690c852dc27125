using Raylib_cs;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// Tells a player who started the game from the desktop (with no console to read) that another
/// copy already uses the data folder: a small window with the message, closed by any key, a
/// click or its close button. Without a display it shows nothing; the console line is written
/// either way.
/// </summary>
internal static class BusyFolderNotice
{
    private const int Width = 760;
    private const int Height = 260;

    public static void Show(string[] lines)
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux()))
        {
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, GameVersion.Name);
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        Raylib.SetTargetFPS(30);
        try
        {
            while (!Raylib.WindowShouldClose() && Raylib.GetKeyPressed() == 0 && !Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(24, 32, 48, 255));
                for (int i = 0; i < lines.Length; i++)
                {
                    Raylib.DrawText(lines[i], 30, 36 + i * 40, i == 0 ? 26 : 20, i == 0 ? new Color(250, 180, 60, 255) : Color.RayWhite);
                }

                Raylib.DrawText("Press any key to close.", 30, Height - 40, 18, Color.LightGray);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }

    }
}
