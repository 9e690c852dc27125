namespace Tidemech.Game.Records;

/// <summary>A run's files as bytes: its recording and its companions by name.</summary>
internal sealed record RunContents(byte[] Recording, IReadOnlyDictionary<string, byte[]> Companions);
