namespace Tidemech.Platform.Animation;

/// <summary>A move between states: from one state (or, with a null source, from any other state) to another when the condition holds.</summary>
public sealed record AnimatorTransition(string? From, string To, AnimatorCondition Condition);
