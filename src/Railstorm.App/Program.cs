namespace Railstorm.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("railstorm: the window is not built yet");
        return args.Length >= 0 ? 0 : 1;
    }
}
