/*
 * Passes the arguments and console writers to DesktopHost and returns its exit code.
 */
namespace Spree.Desktop;

public static class Program
{
    public static int Main(string[] args) => DesktopHost.RunCommandLine(args, Console.Out, Console.Error);
}
