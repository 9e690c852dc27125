/*
 * Writes frames through a log opened in a temporary folder, then reads the file back to check its
 * layout, its completeness and which paths are refused. Warnings are gathered in a list, which the
 * first test expects to stay empty. The log is closed at the end of its using block before the
 * file is read, because lines may still be on their way to the file until then.
 */
using System.Globalization;
using Tidemech.Desktop.Hosting;

namespace Tidemech.Tests.Desktop;

public sealed class FrameTimeLogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tidemech-frame-times-").FullName;
    private readonly List<string> _warnings = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void EachFrameIsOneLineInMillisecondsFromTheFirstPeriod()
    {
        string path = Path.Combine(_folder, "times.txt");
        File.WriteAllText(path, "an older run's file, replaced");
        using (FrameTimeLog log = FrameTimeLog.Open(path, _warnings.Add, out string? problem)!)
        {
            Assert.Null(problem);
            // A frame on time, then one whose work ran past the next period's start.
            log.Add(new FrameTimes(100.0, 100.0005, 100.0015, 100.0085, 100.0105));
            log.Add(new FrameTimes(100.0 + 1 / 60.0, 100.0172, 100.0372, 100.0392, 100.0402));
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(FrameTimeLog.Header, lines[0]);
        // Times are given in seconds and written in milliseconds after the first frame's first
        // value, 100.0: 100.0005 becomes 0.500, and the second frame's 100.0402 becomes 40.200.
        Assert.Equal(new[] { "1 0.000 0.500 1.500 8.500 10.500", "2 16.667 17.200 37.200 39.200 40.200" }, lines[1..]);
        Assert.All(lines[1..], l => Assert.All(l.Split(' '), f => double.Parse(f, CultureInfo.InvariantCulture)));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void ManyFramesAllReachTheFileWhenItCloses()
    {
        string path = Path.Combine(_folder, "long.txt");
        using (FrameTimeLog log = FrameTimeLog.Open(path, _warnings.Add, out _)!)
        {
            for (int f = 0; f < 5000; f++)
            {
                log.Add(new FrameTimes(f / 60.0, f / 60.0, f / 60.0 + 0.001, f / 60.0 + 0.003, f / 60.0 + 0.004));
            }
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(5001, lines.Length);
        // The last frame has f = 4999 but is numbered 5000, as numbering starts at 1; 4999 / 60 s
        // is 83316.667 ms.
        Assert.Equal("5000 83316.667 83316.667 83317.667 83319.667 83320.667", lines[^1]);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("link")]
    [InlineData("missing/times.txt")]
    public void APathThatCannotTakeTheFileIsRefusedWithItsName(string name)
    {
        string path = Path.Combine(_folder, name);
        if (name == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else if (name == "link")
        {
            File.WriteAllText(Path.Combine(_folder, "target.txt"), "kept");
            File.CreateSymbolicLink(path, Path.Combine(_folder, "target.txt"));
        }

        Assert.Null(FrameTimeLog.Open(path, _warnings.Add, out string? problem));
        Assert.Contains(path, problem, StringComparison.Ordinal);
        if (name == "link")
        {
            // The refusal must come before anything is written through the link, or the target
            // would have lost its text.
            Assert.Equal("kept", File.ReadAllText(Path.Combine(_folder, "target.txt")));
        }
    }
}
