using System.Diagnostics;
using System.Globalization;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Preferences;
using Writer = Tidemech.CrashWriter.Program;

namespace Tidemech.Tests.Platform.Preferences;

/// <summary>
/// Two real processes started together on one data folder, round after round: exactly one gets
/// the folder and saves; the other says the folder is busy and leaves without writing a byte.
/// The saving one is then killed in the middle of its saves. After every round the file holds
/// one whole round no older than the last save reported, so neither process ever wrote over
/// newer progress or left an empty file.
/// </summary>
public sealed class OneGamePerFolderTests : IDisposable
{
    private const int Rounds = 12;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void OfTwoCopiesStartedTogetherOneSavesAndTheOtherLeavesTheFileAlone()
    {
        string path = _folder.File(FilePreferenceStore.DefaultFileName);
        var random = new Random(18);
        int onDisk = 0;
        for (int round = 0; round < Rounds; round++)
        {
            using ChildProcess first = CrashSafetyTests.StartWriter(path);
            using ChildProcess second = CrashSafetyTests.StartWriter(path);
            try
            {
                string? firstLine = first.ReadLine();
                string? secondLine = second.ReadLine();
                Assert.True((firstLine == null) != (secondLine == null), $"round {round}: exactly one copy must save ({firstLine ?? "nothing"} / {secondLine ?? "nothing"})");
                (ChildProcess saver, ChildProcess refused, string line) = firstLine != null ? (first, second, firstLine) : (second, first, secondLine!);

                Assert.Equal(Writer.FolderBusy, refused.WaitForExit());
                Assert.Contains("another copy", refused.Errors(), StringComparison.Ordinal);

                // The saver carries on from what is on disk and goes on saving after the refusal.
                int reported = Generation(line);
                Assert.Equal(onDisk + 1, reported);
                for (int i = random.Next(0, 4); i > 0; i--)
                {
                    reported = Generation(saver.ReadLine() ?? throw new InvalidOperationException("the saver stopped: " + saver.Errors()));
                }

                saver.Kill();
                onDisk = CheckWhole(path, reported, round);
            }
            finally
            {
                first.Kill();
                second.Kill();
            }
        }

        Assert.DoesNotContain(_folder.Names(), n => n.Contains(".bad-", StringComparison.Ordinal));
    }

    private static int Generation(string line) => int.Parse(line["flushed ".Length..], CultureInfo.InvariantCulture);

    private static int CheckWhole(string path, int reported, int round)
    {
        Assert.True(new FileInfo(path).Length > 0, $"round {round}: the file is empty");
        var log = new Log();
        var lines = new CapturingLogSink();
        log.AddSink(lines);
        var store = new FilePreferenceStore(path, log);
        Assert.True(lines.Lines.Count == 0, $"round {round}: " + string.Join(" ", lines.Texts));
        int generation = store.GetInt(Writer.GenerationKey);
        Assert.True(generation >= reported, $"round {round}: generation {generation} on disk, {reported} reported saved");
        Assert.Equal(Writer.ValueFor(generation, 0), store.GetInt(Writer.KeyName(0)));
        return generation;
    }
}
