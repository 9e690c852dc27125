namespace Tidemech.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The desktop front end is not built yet.");
        return args.Length == 0 ? 0 : 2;
    }
}
