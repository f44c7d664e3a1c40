namespace Fairway.Desktop;

public static class Program
{
    public static int Main(string[] args)
        => OperatingSystem.IsWindows() ? WindowsConsole.Run(args, WindowAhead.Run) : WindowAhead.Run(args);
}
