using System.Globalization;

namespace Tidemech.Bench;

/// <summary>Prints figures and the closing RESULT line in the one format every benchmark uses.</summary>
public static class Report
{
    public static void Figure(string name, string text) => Console.WriteLine($"  {name}: {text}");

    public static void Result(string name, double ratio, double target) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {name} ratio={ratio:0.####} target={target:0.####}"));
}
