/*
 * Checks the log sink that keeps only the newest lines in memory, writing to it directly and
 * through a Log. The clock is passed in, so the time prefix of each line can be compared exactly.
 */
using Tidemech.Platform.Diagnostics;

namespace Tidemech.Tests.Platform.Diagnostics;

public sealed class RecentLogLinesTests
{
    private static readonly DateTime Noon = new(2026, 1, 2, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(2, new[] { "info: 0", "info: 1" })]
    [InlineData(3, new[] { "info: 0", "info: 1", "info: 2" })]
    [InlineData(7, new[] { "info: 4", "info: 5", "info: 6" })]
    public void KeepsTheLastLinesOldestFirst(int written, string[] expected)
    {
        // With room for three lines, seven writes (0 to 6) must push out 0 to 3 and leave 4, 5 and
        // 6, oldest first.
        var recent = new RecentLogLines(capacity: 3, utcNow: () => Noon);
        for (int i = 0; i < written; i++)
        {
            recent.Write(LogLevel.Information, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(expected.Select(e => "12:00:00.000 " + e), recent.Snapshot());
    }

    [Fact]
    public void EachLineCarriesItsTimeAndLevel()
    {
        DateTime now = Noon;
        var recent = new RecentLogLines(utcNow: () => now);
        var log = new Log();
        log.AddSink(recent);
        log.Warning("low armour");
        now = now.AddSeconds(1.25);
        log.Error("boom");
        Assert.Equal(new[] { "12:00:00.000 warning: low armour", "12:00:01.250 error: boom" }, recent.Snapshot());
    }
}
