namespace Tidemech.Desktop.Options;

/// <summary>A command line that cannot be run; the message says which option and why.</summary>
public sealed class OptionsError : Exception
{
    public OptionsError(string message)
        : base(message)
    {
    }
}
