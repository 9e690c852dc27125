namespace Tidemech.Desktop.Options;

/// <summary>How the simulated ad networks behave in this run.</summary>
public enum AdsMode
{
    On,
    Off,
    Fail,
}
