namespace Tidemech.Game.Records;

/// <summary>Which best run: a level (1 and up) played with a model (0 and up).</summary>
public readonly record struct RunKey(int Level, int Model);
