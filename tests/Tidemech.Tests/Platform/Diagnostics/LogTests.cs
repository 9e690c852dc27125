/*
 * Checks that a log line reaches its sinks unchanged and that a failing sink cannot disturb the
 * game. Log hands each entry to its sinks, and the capturing sinks show what arrived. The file
 * sink is tested on temporary folders with a clock supplied by the test, which makes time stamps
 * and the names of set-aside files exact. Its tests close the sink before reading the files back,
 * and cover appending, rotation, odd entries in the log's place and a path that cannot be opened.
 */
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Platform.Diagnostics;

public class LogTests
{
    /// <summary>
    /// Counts its calls before throwing, so a test can tell whether the log came back to it after
    /// the failure.
    /// </summary>
    private sealed class ThrowingSink : ILogSink
    {
        public int Calls;

        public void Write(LogLevel level, string text)
        {
            Calls++;
            throw new IOException("sink broke");
        }
    }

    [Fact]
    public void EverySinkGetsEachLineWithItsLevelAndExactText()
    {
        var log = new Log();
        var a = new CapturingLogSink();
        var b = new CapturingLogSink();
        log.AddSink(a);
        log.AddSink(b);
        log.Info("[Singleton] Using instance already created: x");
        log.Warning("w");
        log.Error("e");
        var expected = new[] { new LogLine(LogLevel.Information, "[Singleton] Using instance already created: x"), new LogLine(LogLevel.Warning, "w"), new LogLine(LogLevel.Error, "e") };
        Assert.Equal(expected, a.Lines);
        Assert.Equal(expected, b.Lines);
        Assert.Equal(1, a.Count("w"));

        // Removal affects later lines only: b keeps its three, while a receives a fourth.
        log.RemoveSink(b);
        log.Info("after");
        Assert.Equal(4, a.Lines.Count);
        Assert.Equal(3, b.Lines.Count);
    }

    [Fact]
    public void AThrowingSinkIsRemovedAndTheOthersKeepReceiving()
    {
        var log = new Log();
        var before = new CapturingLogSink();
        var broken = new ThrowingSink();
        var after = new CapturingLogSink();
        log.AddSink(before);
        // The broken sink sits between two working ones, so the last gets "one" only if the log
        // carries on after the exception. A call count of 1 shows that "two" was no longer offered
        // to it.
        log.AddSink(broken);
        log.AddSink(after);
        log.Error("one");
        log.Error("two");
        Assert.Equal(1, broken.Calls);
        Assert.Equal(new[] { "one", "two" }, before.Texts);
        Assert.Equal(new[] { "one", "two" }, after.Texts);
    }

    /// <summary>
    /// The quarter second shows that milliseconds are written, and UTC matches the Z at the end of
    /// the stamp.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0, 250, DateTimeKind.Utc);

    [Fact]
    public void TheFileSinkAppendsOneLinePerEntryWithItsTimeAndTheLevelWord()
    {
        using var folder = new TempFolder();
        // The logs folder does not exist yet, so the sink has to create it before opening the
        // file.
        string path = Path.Combine(folder.Path, "logs", "tidemech.log");
        File.WriteAllText(Path.Combine(folder.Path, "unrelated"), "");
        DateTime now = Noon;
        using (var sink = new FileLogSink(path, () => now))
        {
            Assert.True(sink.IsOpen);
            Assert.Null(sink.Problem);
            var log = new Log();
            log.AddSink(sink);
            log.Info("started");
            // The sink asks its clock for each entry, so later lines carry the new time:
            // 12:00:00.250 plus 61.5 s is 12:01:01.750.
            now = now.AddSeconds(61.5);
            log.Warning("careful");
            log.Error("broken: ü");
        }

        // A second sink on the same path must add to the earlier lines and not replace them, as
        // happens when the game is started again.
        using (var again = new FileLogSink(path, () => now))
        {
            again.Write(LogLevel.Information, "7");
        }

        Assert.Equal(
            new[] { "2026-12-24T12:00:00.250Z info: started", "2026-12-24T12:01:01.750Z warning: careful", "2026-12-24T12:01:01.750Z error: broken: ü", "2026-12-24T12:01:01.750Z info: 7" },
            File.ReadAllLines(path));
    }

    [Fact]
    public void TheFileSinkRotatesBeforeTheLimitKeepingAFewFilesAndTheNewestLines()
    {
        using var folder = new TempFolder();
        string path = folder.File("tidemech.log");
        const int Limit = 300;
        using (var sink = new FileLogSink(path, () => Noon, Limit))
        {
            for (int i = 0; i < 100; i++)
            {
                sink.Write(LogLevel.Information, "line " + i);
            }
        }

        Assert.Equal(new[] { "tidemech.1.log", "tidemech.2.log", "tidemech.3.log", "tidemech.log" }, folder.Names());
        // No file may pass the limit, so the sink has to rotate before a line that would not fit
        // and not after it. The lower bound rules out empty files.
        Assert.All(folder.Names(), n => Assert.InRange(new FileInfo(folder.File(n)).Length, 1, Limit));

        // Oldest first, the kept lines are the last ones written, none lost between files.
        string[] kept = new[] { 3, 2, 1 }.Select(n => FileLogSink.RotatedName(path, n)).Append(path).SelectMany(File.ReadAllLines).ToArray();
        Assert.EndsWith("info: line 99", kept[^1], StringComparison.Ordinal);
        // The number of the oldest kept line is read from the file, so the test does not depend on
        // how many lines fit. The sequence from there to 99 must then have no gap; the 6 below is
        // the length of "info: ".
        int first = int.Parse(kept[0][(kept[0].LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Enumerable.Range(first, 100 - first).Select(i => "line " + i), kept.Select(l => l[(l.IndexOf("info: ", StringComparison.Ordinal) + 6)..]));
    }

    [Fact]
    public void ALogAlreadyPastTheLimitAtStartIsRotatedFirst()
    {
        using var folder = new TempFolder();
        string path = folder.File("tidemech.log");
        // A 5000-byte file against a limit of 1000 stands for a log left by an earlier run. It is
        // moved whole to the first rotated name, and the new line begins a file of its own.
        File.WriteAllBytes(path, new byte[5000]);
        using (var sink = new FileLogSink(path, () => Noon, 1000))
        {
            sink.Write(LogLevel.Warning, "fresh");
        }

        Assert.Equal(5000, new FileInfo(FileLogSink.RotatedName(path, 1)).Length);
        Assert.Equal(new[] { "2026-12-24T12:00:00.250Z warning: fresh" }, File.ReadAllLines(path));
    }

    [Theory]
    [InlineData("named pipe", "a named pipe")]
    [InlineData("symbolic link", "a symbolic link")]
    [InlineData("folder", "a folder")]
    public void ALogNameThatIsNotARegularFileIsSetAsideAndANewLogBegun(string kind, string described)
    {
        // The second folder holds the file a symbolic link points to. Its text is checked at the
        // end to show that the sink did not write through the link.
        using var folder = new TempFolder();
        using var elsewhere = new TempFolder();
        string outside = elsewhere.File("outside.txt");
        File.WriteAllText(outside, "not the game's");
        string path = folder.File("tidemech.log");
        NonRegularEntries.Make(kind, path, outside);

        // A pipe would block an append open until someone reads it; this must return at once.
        using (var sink = new FileLogSink(path, () => Noon))
        {
            Assert.True(sink.IsOpen);
            Assert.Contains(described, sink.Problem, StringComparison.Ordinal);
            // The set-aside name carries the clock's date and time, here 12:00:00 on the test's
            // day. Problem is filled although the sink is open, so it must not be read as a sign
            // that logging failed.
            Assert.Contains("tidemech.bad-20261224-120000.log", sink.Problem, StringComparison.Ordinal);
            sink.Write(LogLevel.Information, "on a fresh file");
        }

        Assert.Equal(FileEntryKind.RegularFile, FileEntry.KindOf(path));
        // The odd entry is renamed and not deleted, so it can still be looked at afterwards.
        Assert.NotEqual(FileEntryKind.Missing, FileEntry.KindOf(folder.File("tidemech.bad-20261224-120000.log")));
        Assert.Equal("not the game's", File.ReadAllText(outside));
    }

    [Theory]
    [InlineData(false, "", "warning: w\nerror: e\n")]
    [InlineData(true, "i\n", "warning: w\nerror: e\n")]
    public void TheConsoleShowsWarningsAndErrorsAndInformationOnlyWhenVerbose(bool verbose, string output, string errors)
    {
        // A fixed line end keeps the expected text the same on every platform.
        var outText = new StringWriter { NewLine = "\n" };
        var errText = new StringWriter { NewLine = "\n" };
        var log = new Log();
        // Warnings and errors go to the error writer with their level word whatever the verbose
        // flag says. Information goes to the output writer without a prefix, and only when
        // verbose.
        log.AddSink(new ConsoleLogSink(verbose, outText, errText));
        log.Info("i");
        log.Warning("w");
        log.Error("e");
        Assert.Equal(output, outText.ToString());
        Assert.Equal(errors, errText.ToString());
    }

    [Fact]
    public void AFileSinkThatCannotOpenGoesQuiet()
    {
        using var folder = new TempFolder();
        string blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        // The parent of the log path is a regular file, so no folder can be made there. The
        // constructor must not throw, and later writes are dropped silently, so that a game
        // without a usable log still runs.
        using var sink = new FileLogSink(Path.Combine(blocker, "tidemech.log"));
        Assert.False(sink.IsOpen);
        sink.Write(LogLevel.Error, "nowhere to go");
    }
}
