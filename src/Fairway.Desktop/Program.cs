/*
 * Starts FairwayCommand directly, or through WindowsConsole on Windows; the result becomes the
 * exit code.
 */
namespace Fairway.Desktop;

public static class Program
{
    public static int Main(string[] args)
        => OperatingSystem.IsWindows() ? WindowsConsole.Run(args, static a => FairwayCommand.Run(a)) : FairwayCommand.Run(args);
}
