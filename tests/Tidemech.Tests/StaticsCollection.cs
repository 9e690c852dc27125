namespace Tidemech.Tests;

/// <summary>Tests that touch shared static values run one at a time and reset them.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection
{
}
