namespace Tidemech.Tests;

/// <summary>Runs a run with the console's error stream caught, for tests of what a run tells its player there.</summary>
internal static class ConsoleErrors
{
    public static (T Result, string Errors) Capture<T>(Func<T> run)
    {
        var errors = new StringWriter();
        TextWriter console = Console.Error;
        Console.SetError(errors);
        try
        {
            return (run(), errors.ToString());
        }
        finally
        {
            Console.SetError(console);
        }
    }
}
