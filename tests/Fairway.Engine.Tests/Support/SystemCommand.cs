using System.Diagnostics;

namespace Fairway.Tests.Support;

/// <summary>The system's own tools (mount, mkfifo, chattr …) as the tests call them.</summary>
public static class SystemCommand
{
    /// <summary>Runs the command to its end; true when it is installed and succeeded.</summary>
    public static bool Succeeds(string name, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(name, args) { RedirectStandardError = true, UseShellExecute = false })!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
