using System.Diagnostics;
using System.Globalization;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// How long the program took from its start to its first frame on screen: logged once a window
/// session (an information line, in the log file), and read from there by the release check.
/// </summary>
internal static class StartupTime
{
    public static string FirstFrameLine(TimeSpan sinceStart) =>
        string.Create(CultureInfo.InvariantCulture, $"First frame shown {sinceStart.TotalMilliseconds:0} ms after the program started.");

    public static TimeSpan SinceStart()
    {
        using Process self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }
}
