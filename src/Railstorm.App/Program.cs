/*
 * Passes the arguments and console streams to RailstormApp.Run and returns its exit code.
 */
namespace Railstorm.App;

internal static class Program
{
    private static int Main(string[] args) => RailstormApp.Run(args, Console.Out, Console.Error);
}
