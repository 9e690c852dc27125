using System.Diagnostics;
using System.Globalization;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Preferences;
using Writer = Tidemech.CrashWriter.Program;

namespace Tidemech.Tests.Platform.Preferences;

/// <summary>
/// Kills processes that save the preference file without end (SIGKILL on Linux) at varying points
/// of their writes, restarts them, and checks after every kill that the file holds one whole saved
/// round: the old state or the new one, never a torn or mixed file. A thousand kills come from
/// several writers at once, each on its own file in its own folder, so the run stays short.
/// </summary>
public sealed class CrashSafetyTests : IDisposable
{
    private const int Keys = 300;
    private const int Kills = 1000;
    private readonly List<TempFolder> _folders = new();

    public void Dispose()
    {
        foreach (TempFolder folder in _folders)
        {
            folder.Dispose();
        }
    }

    [Fact]
    public void AKilledWriterLeavesTheOldOrTheNewFileNeverABrokenOne()
    {
        int writers = Math.Clamp(Environment.ProcessorCount - 2, 4, 10);
        for (int w = 0; w < writers; w++)
        {
            _folders.Add(new TempFolder());
        }

        var problems = new string?[writers];
        var kills = new int[writers];
        Parallel.For(0, writers, new ParallelOptions { MaxDegreeOfParallelism = writers }, w =>
        {
            int rounds = Kills / writers + (w < Kills % writers ? 1 : 0);
            try
            {
                kills[w] = KillAndCheck(_folders[w], rounds, new Random(20240506 + w));
            }
            catch (Exception e)
            {
                problems[w] = $"writer {w}: {e.Message}";
            }
        });

        Assert.Equal("", string.Join("\n", problems.Where(p => p != null)));
        Assert.Equal(Kills, kills.Sum());
        Assert.All(_folders, f => Assert.DoesNotContain(f.Names(), n => n.Contains(".bad-", StringComparison.Ordinal)));
    }

    // One writer's rounds: start, let it report some saves, kill it, read the file. Returns the kills.
    private static int KillAndCheck(TempFolder folder, int rounds, Random random)
    {
        string path = folder.File(FilePreferenceStore.DefaultFileName);
        int onDisk = 0;
        int done = 0;
        for (int round = 0; round < rounds; round++)
        {
            // 0 kills it while it starts up (or in its first save), 1 to 4 somewhere inside the
            // next save or between two: the exact moment varies with scheduling, which is the point.
            int reportsBeforeKill = random.Next(0, 5);
            int reported = onDisk;
            using (ChildProcess child = StartWriter(path))
            {
                try
                {
                    for (int i = 0; i < reportsBeforeKill; i++)
                    {
                        string line = child.ReadLine() ?? throw new InvalidOperationException("the writer stopped by itself: " + child.Errors());
                        reported = int.Parse(line["flushed ".Length..], CultureInfo.InvariantCulture);
                    }
                }
                finally
                {
                    child.Kill();
                }
            }

            done++;
            var log = new Log();
            var lines = new CapturingLogSink();
            log.AddSink(lines);
            var store = new FilePreferenceStore(path, log);
            Check(lines.Lines.Count == 0 && store.SetAsidePath == null, round, "the file could not be read: " + string.Join(" ", lines.Texts));
            int generation = store.GetInt(Writer.GenerationKey);
            Check(generation >= reported, round, $"file at generation {generation}, but {reported} was reported saved");
            Check(generation >= onDisk, round, $"generation {generation} went back before {onDisk}");
            Check(store.Snapshot().Count == (generation == 0 ? 0 : Keys + 1), round, $"{store.Snapshot().Count} keys at generation {generation}");
            for (int i = 0; generation > 0 && i < Keys; i++)
            {
                int value = store.GetInt(Writer.KeyName(i));
                Check(value == Writer.ValueFor(generation, i), round, $"key {i} holds {value}, which is not generation {generation}'s value");
            }

            onDisk = generation;
        }

        return done;
    }

    private static void Check(bool ok, int round, string problem)
    {
        if (!ok)
        {
            throw new InvalidOperationException($"round {round}: {problem}");
        }
    }

    /// <summary>Starts a crash writer on the file, with output and error redirected.</summary>
    internal static ChildProcess StartWriter(string path) =>
        ChildProcess.StartBuilt("Tidemech.CrashWriter.dll", path, Keys.ToString(CultureInfo.InvariantCulture));
}
