namespace Fairway.Tests.Support;

/// <summary>
/// The dotnet host running these tests, to start a built program of the repository in a process
/// of its own (the game, the window fixture, the preference probe). Linked into each test project
/// that starts one.
/// </summary>
internal static class DotnetHost
{
    public static string Path()
    {
        // `dotnet test` names it in DOTNET_HOST_PATH.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        string? self = Environment.ProcessPath;
        if (self is not null && System.IO.Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        string? root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root) && File.Exists(System.IO.Path.Combine(root, "dotnet")))
            return System.IO.Path.Combine(root, "dotnet");
        return "dotnet";
    }
}
