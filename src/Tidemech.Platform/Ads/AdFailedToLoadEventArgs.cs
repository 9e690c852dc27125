namespace Tidemech.Platform.Ads;

/// <summary>A first-network failed-load report: why the ad did not load.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;

    public string Message { get; }
}
