using System.Diagnostics;
using System.Globalization;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Preferences;
using Writer = Tidemech.CrashWriter.Program;

namespace Tidemech.Tests.Platform.Preferences;

/// <summary>
/// Kills a process that saves the preference file without end (SIGKILL on Linux) at varying points
/// of its writes, and checks after every kill that the file holds one whole saved round: the old
/// state or the new one, never a torn or mixed file.
/// </summary>
public sealed class CrashSafetyTests : IDisposable
{
    private const int Keys = 300;
    private const int Kills = 50;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AKilledWriterLeavesTheOldOrTheNewFileNeverABrokenOne()
    {
        string path = _folder.File(FilePreferenceStore.DefaultFileName);
        var random = new Random(20240506);
        int lastReported = 0;
        for (int round = 0; round < Kills; round++)
        {
            // Let the writer report 1 to 4 saves before the kill, so it dies somewhere inside the
            // next one (or between two): the exact moment varies with scheduling, which is the point.
            int reportsBeforeKill = random.Next(1, 5);
            int reported = 0;
            using (Process child = StartWriter(path))
            {
                try
                {
                    for (int i = 0; i < reportsBeforeKill; i++)
                    {
                        string line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the writer stopped by itself: " + child.StandardError.ReadToEnd());
                        reported = int.Parse(line["flushed ".Length..], CultureInfo.InvariantCulture);
                    }
                }
                finally
                {
                    child.Kill();
                    child.WaitForExit();
                }
            }

            var log = new Log();
            var lines = new CapturingLogSink();
            log.AddSink(lines);
            var store = new FilePreferenceStore(path, log);
            Assert.Empty(lines.Lines);
            Assert.Null(store.SetAsidePath);
            int generation = store.GetInt(Writer.GenerationKey);
            Assert.True(generation >= reported, $"round {round}: file at generation {generation}, but {reported} was reported saved");
            Assert.True(generation > lastReported, $"round {round}: generation {generation} went back before {lastReported}");
            for (int i = 0; i < Keys; i++)
            {
                Assert.Equal(Writer.ValueFor(generation, i), store.GetInt(Writer.KeyName(i)));
            }

            lastReported = reported;
        }

        Assert.DoesNotContain(_folder.Names(), n => n.Contains(".bad-", StringComparison.Ordinal));
    }

    private static Process StartWriter(string path)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Tidemech.CrashWriter.dll");
        Assert.True(File.Exists(dll), "the crash writer was not built next to the tests: " + dll);
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(Keys.ToString(CultureInfo.InvariantCulture));
        return Process.Start(start) ?? throw new InvalidOperationException("the crash writer did not start");
    }
}
