using System.Globalization;
using System.Reflection;

namespace Tidemech.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        List<IBenchmark> all = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Tidemech.Bench NAME [NAME...] | all");
            Console.Error.WriteLine("benchmarks: " + string.Join(", ", all.Select(b => b.Name)));
            return 2;
        }

        IEnumerable<IBenchmark> chosen = args.Contains("all") ? all : args.Select(a => all.FirstOrDefault(b => b.Name == a) ?? throw new ArgumentException($"unknown benchmark '{a}'"));
        foreach (IBenchmark b in chosen)
        {
            b.Run();
        }

        return 0;
    }
}
