/*
 * Hands the command line to the launcher and returns its result as the exit code.
 */
namespace Ombrel;

public static class Program
{
    public static Task<int> Main(string[] args) => App.Launcher.RunAsync(args);
}
