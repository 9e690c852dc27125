/*
 * Checks SpanSort.Sort against the framework's own ordering on random integers, for empty, single,
 * short and long inputs.
 */
using Tidemech.Platform.Physics;

namespace Tidemech.Tests.Platform.Physics;

public class SpanSortTests
{
    private readonly struct ByValue : IComparer<int>
    {
        public int Compare(int x, int y) => x.CompareTo(y);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(16, 2)]
    [InlineData(17, 3)]
    [InlineData(500, 4)]
    [InlineData(500, 1000)] // many duplicates
    public void SortsLikeTheFramework(int length, int distinct)
    {
        // Seeded from the case's own numbers, so a failing case repeats with the same values.
        var random = new Random(length + distinct);
        int[] values = Enumerable.Range(0, length).Select(_ => random.Next(distinct)).ToArray();
        int[] expected = values.Order().ToArray();
        // Sorts in place through the span, so values itself holds the result.
        SpanSort.Sort(values.AsSpan(), default(ByValue));
        Assert.Equal(expected, values);

        SpanSort.Sort(values.AsSpan(), default(ByValue)); // already sorted input stays sorted
        Assert.Equal(expected, values);
    }
}
