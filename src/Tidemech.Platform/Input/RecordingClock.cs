namespace Tidemech.Platform.Input;

/// <summary>A host's clock as it stood before a frame: game seconds, real seconds and the time scale (see <see cref="Engine.GameTime.ContinueFrom"/>).</summary>
public readonly record struct RecordingClock(double Now, double UnscaledNow, float TimeScale);
