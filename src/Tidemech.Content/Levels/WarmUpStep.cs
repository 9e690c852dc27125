namespace Tidemech.Content.Levels;

/// <summary>One piece of <see cref="MissionWarmUp"/>'s work, named for its warning should it fail.</summary>
internal sealed record WarmUpStep(string What, Action<MissionWarmUp> Run);
