/*
 * Checks how SystemShell opens addresses: which it accepts, what command it starts on each
 * platform, and what it logs and keeps when opening fails. The tests build the shell through
 * Shell(), which joins a chosen platform to a recording starter and a captured log, so no real
 * opener runs. Only the last test uses the real process starter, with a program that doesn't
 * exist.
 */
using System.Runtime.InteropServices;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Diagnostics;

namespace Tidemech.Tests.Platform.Shell;

public class SystemShellTests
{
    private sealed class RecordingStarter : IProcessStarter
    {
        public List<(string Program, string[] Arguments)> Started { get; } = new();

        public bool Succeeds { get; set; } = true;

        /// <summary>
        /// Null means the exit callback is never called, as with an opener that is still running.
        /// </summary>
        public int? ExitCode { get; set; }

        public bool Start(string program, IReadOnlyList<string> arguments)
        {
            Started.Add((program, arguments.ToArray()));
            return Succeeds;
        }

        public bool Start(string program, IReadOnlyList<string> arguments, Action<int> exited)
        {
            // Goes through the other overload, so a start is recorded once whichever one the shell
            // calls.
            bool started = Start(program, arguments);
            if (started && ExitCode is int code)
            {
                // Runs before Start returns, so a test sees the outcome as soon as OpenUrl is
                // back, with no waiting.
                exited(code);
            }

            return started;
        }
    }

    /// <summary>
    /// A start with exit code 0 keeps nothing; exit code 3 keeps the address. In the third case the
    /// start itself fails, so the 0 is never delivered and the address is kept for that reason.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(true, 3, true)]
    [InlineData(false, 0, true)]
    public void AnAddressThatDoesNotOpenIsKeptForTheScreenThatOfferedIt(bool starts, int exitCode, bool failed)
    {
        _starter.Succeeds = starts;
        _starter.ExitCode = exitCode;
        SystemShell shell = Shell(OSPlatform.Linux);
        shell.OpenUrl("https://example.com/");
        Assert.Equal(failed ? "https://example.com/" : null, shell.TakeFailedOpen());
        // Taking the address also clears it, so one failure is offered once.
        Assert.Null(shell.TakeFailedOpen());
    }

    [Fact]
    public void ARefusedAddressIsKeptToo()
    {
        // The starter would have succeeded here, so the address is kept because of the refusal and
        // not a failed start.
        SystemShell shell = Shell(OSPlatform.Linux);
        Assert.False(shell.OpenUrl("file:///etc/passwd"));
        Assert.Equal("file:///etc/passwd", shell.TakeFailedOpen());
    }

    private readonly Log _log = new();
    private readonly CapturingLogSink _lines = new();
    private readonly RecordingStarter _starter = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so the log and the list of starts begin
    /// empty; the exact counts below rely on that.
    /// </summary>
    public SystemShellTests() => _log.AddSink(_lines);

    private SystemShell Shell(OSPlatform platform) => new(_log, _starter, platform);

    /// <summary>
    /// Quotes, spaces, semicolons and $( ) would split or run if a command line were put together
    /// as text. The last address has 20 + 10240 characters, so UrlPolicy.MaxLength can't be lower
    /// than 10260.
    /// </summary>
    public static TheoryData<string> Allowed() => new()
    {
        "https://example.com/app?id=1&x=2",
        "HTTPS://example.com/",
        "mailto:team@example.com?subject=FEEDBACK%2fSUGGESTION&body=Device%3a%20x%0a",
        "https://example.com/\"quoted\" and 'single'",
        "https://example.com/;rm -rf ~;",
        "https://example.com/$(reboot)`id`",
        "https://example.com/a&b|c>d<e",
        "https://example.com/ünïcødé/€",
        "https://example.com/" + new string('a', 10 * 1024),
    };

    [Theory]
    [MemberData(nameof(Allowed))]
    public void AnAllowedAddressIsExactlyOneArgumentOfTheOpener(string url)
    {
        Assert.True(Shell(OSPlatform.Linux).OpenUrl(url));
        Assert.True(Shell(OSPlatform.OSX).OpenUrl(url));
        Assert.True(Shell(OSPlatform.Windows).OpenUrl(url));

        // The address must arrive unchanged as one array element; on Windows it comes second,
        // after the rundll32 entry point.
        Assert.Equal(
            new[] { ("xdg-open", new[] { url }), ("open", new[] { url }), ("rundll32", new[] { "url.dll,FileProtocolHandler", url }) },
            _starter.Started);
        Assert.Empty(_lines.Lines);
    }

    [Theory]
    [InlineData("http://example.com/", "only https and mailto")]
    [InlineData("file:///etc/passwd", "only https and mailto")]
    [InlineData("javascript:alert(1)", "only https and mailto")]
    [InlineData("--help", "only https and mailto")]
    [InlineData("example.com", "only https and mailto")]
    [InlineData("https://", "only https and mailto")]
    [InlineData("mailto:", "only https and mailto")]
    [InlineData("", "empty")]
    [InlineData("https://example.com/\nsecond line", "control character")]
    [InlineData("mailto:a@example.com?body=hi\r\nBcc: x@example.com", "control character")]
    [InlineData("https://example.com/\0", "control character")]
    [InlineData("https://example.com/\u001b[31m", "control character")]
    public void AnythingElseIsRefusedWithAWarningAndNothingStarts(string url, string reason)
    {
        Assert.False(Shell(OSPlatform.Linux).OpenUrl(url));
        Assert.Empty(_starter.Started);
        LogLine warning = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(reason, warning.Text, StringComparison.Ordinal);
        // The refused address may hold line breaks or a NUL, but the warning must stay one line of
        // text.
        Assert.DoesNotContain('\n', warning.Text);
        Assert.DoesNotContain('\0', warning.Text);
    }

    [Fact]
    public void AnOverlongAddressIsRefused()
    {
        // The prefix adds 20 characters, so the address is over the limit by exactly that much.
        string url = "https://example.com/" + new string('a', UrlPolicy.MaxLength);
        Assert.False(Shell(OSPlatform.Linux).OpenUrl(url));
        Assert.Empty(_starter.Started);
        // The limit is far above 400, so the warning can't quote the address in full.
        Assert.True(Assert.Single(_lines.Lines).Text.Length < 400);
    }

    [Fact]
    public void AnOpenerThatCannotStartIsReportedAndAnsweredFalse()
    {
        _starter.Succeeds = false;
        Assert.False(Shell(OSPlatform.Linux).OpenUrl("https://example.com/"));
        Assert.Contains("xdg-open could not be started", Assert.Single(_lines.Lines).Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The GUID makes sure no such program exists; the start must answer false and not let the
    /// exception out.
    /// </summary>
    [Fact]
    public void AMissingProgramIsAFailureNotACrash() =>
        Assert.False(new SystemProcessStarter().Start("/nonexistent/tidemech-opener-" + Guid.NewGuid().ToString("N"), new[] { "https://example.com/" }));
}
