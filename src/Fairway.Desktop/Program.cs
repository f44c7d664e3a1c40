namespace Fairway.Desktop;

public static class Program
{
    public static int Main(string[] args) => FairwayCommand.Run(args);
}
