namespace Tidemech.Tests;

/// <summary>Tests that touch the game's shared statics run one at a time and reset them.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection
{
}
