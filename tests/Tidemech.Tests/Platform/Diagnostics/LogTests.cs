using Tidemech.Platform.Diagnostics;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Platform.Diagnostics;

public class LogTests
{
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
        log.AddSink(broken);
        log.AddSink(after);
        log.Error("one");
        log.Error("two");
        Assert.Equal(1, broken.Calls);
        Assert.Equal(new[] { "one", "two" }, before.Texts);
        Assert.Equal(new[] { "one", "two" }, after.Texts);
    }

    [Fact]
    public void TheFileSinkAppendsOneLinePerEntryWithTheLevelWord()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "logs", "tidemech.log");
        File.WriteAllText(Path.Combine(folder.Path, "unrelated"), "");
        using (var sink = new FileLogSink(path))
        {
            Assert.True(sink.IsOpen);
            var log = new Log();
            log.AddSink(sink);
            log.Info("started");
            log.Warning("careful");
            log.Error("broken: ü");
        }

        using (var again = new FileLogSink(path))
        {
            again.Write(LogLevel.Information, "second run");
        }

        Assert.Equal(new[] { "info: started", "warning: careful", "error: broken: ü", "info: second run" }, File.ReadAllLines(path));
    }

    [Fact]
    public void AFileSinkThatCannotOpenGoesQuiet()
    {
        using var folder = new TempFolder();
        string blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var sink = new FileLogSink(Path.Combine(blocker, "tidemech.log"));
        Assert.False(sink.IsOpen);
        sink.Write(LogLevel.Error, "nowhere to go");
    }
}
