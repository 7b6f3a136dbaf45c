/*
 * Hands the command line to ToolMain and returns its exit code.
 */
namespace Brookhaul.Tools;

internal static class Program
{
    private static int Main(string[] args) => ToolMain.Run(args);
}
