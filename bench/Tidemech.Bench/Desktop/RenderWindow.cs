using Raylib_cs;
using Tidemech.Desktop.Hosting;

namespace Tidemech.Bench.Desktop;

/// <summary>Opens the 1280×720 window the rendering benchmarks draw into (under Xvfb on a machine without a screen).</summary>
internal static class RenderWindow
{
    public static bool Open(string name)
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux()))
        {
            Console.WriteLine($"{name}: needs a display; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Tidemech bench");
        Raylib.SetTargetFPS(0);
        return Raylib.IsWindowReady();
    }
}
