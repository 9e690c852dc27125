/*
 * Checks that NumberText gives the same text as invariant formatting, and that reading the cached
 * numbers allocates nothing on the calling thread.
 */
using System.Globalization;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Platform.UI;

public class NumberTextTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(999)]
    [InlineData(1000)]
    [InlineData(123456)]
    [InlineData(-3)]
    public void TheTextIsTheInvariantNumber(int value) =>
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), NumberText.Of(value));

    [Fact]
    public void ACountdownThroughTheCachedNumbersAllocatesNothing()
    {
        // Has to come before the first reading, so that filling the cache isn't measured.
        NumberText.Prepare();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int length = 0;
        for (int second = NumberText.Cached - 1; second >= 0; second--)
        {
            length += NumberText.Of(second).Length;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Digits of 0 to 999: 10 × 1 + 90 × 2 + 900 × 3 = 2890, so this also fixes Cached at 1000.
        Assert.Equal(2890, length);
    }
}
