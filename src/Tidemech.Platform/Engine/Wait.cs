namespace Tidemech.Platform.Engine;

/// <summary>Yielded by a routine to wait a number of seconds of game time.</summary>
public sealed class Wait
{
    public Wait(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    public override string ToString() => $"Wait({Seconds}s)";
}
