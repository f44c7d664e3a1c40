using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Fairway.Desktop;

/// <summary>
/// The Windows program is a window program, so Windows gives it no console. Started from a
/// console (cmd, PowerShell), it attaches to that console, so --help, --version and every
/// message still print there. Started from Explorer, nothing would read its messages: a start
/// that is refused then shows the reason in a message box and writes it to the log, and an
/// error that ends the game does the same.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const uint AttachParentProcess = 0xFFFFFFFF;
    private const int StdOutput = -11, StdError = -12;
    private const uint FileTypeUnknown = 0;
    private const uint GenericRead = 0x80000000, GenericWrite = 0x40000000, ShareReadWrite = 0x3, OpenExisting = 3;
    private const uint IconError = 0x10, SetForeground = 0x10000;

    public static int Run(string[] args, Func<string[], int> run)
    {
        if (ErrorsAreRead())
            return run(args);
        // Nobody reads standard error: keep its tail for the box.
        var tail = new ErrorTail(Console.Error);
        Console.SetError(tail);
        string? logFile = RefusedStart.LogFile(args);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            string what = e.ExceptionObject is Exception ex ? ex.Message : "an unknown error";
            RefusedStart.WriteToLog(logFile, what);
            Show($"Endless Fairway stopped because of an error:\n\n{what}" + Where(logFile));
        };
        int code = run(args);
        if (RefusedStart.Notice(code, tail.Text) is { } notice)
        {
            RefusedStart.WriteToLog(logFile, notice);
            Show($"Endless Fairway could not start:\n\n{notice}" + Where(logFile));
        }
        return code;
    }

    private static string Where(string? logFile) => logFile is null ? "" : $"\n\n(Also written to {logFile}.)";

    /// <summary>
    /// Whether what the game writes to standard error reaches someone: it was redirected to a
    /// file or a pipe, the program has a console, or the console it was started from takes it.
    /// </summary>
    private static bool ErrorsAreRead()
    {
        if (GetConsoleWindow() != 0 || Redirected(StdError))
            return true;
        if (!AttachConsole(AttachParentProcess))
            return false;
        // The parent's console: standard output and error go there unless they were redirected.
        nint console = CreateFileW("CONOUT$", GenericRead | GenericWrite, ShareReadWrite, 0, OpenExisting, 0, 0);
        if (console == -1)
            return false;
        if (!Redirected(StdOutput))
            SetStdHandle(StdOutput, console);
        SetStdHandle(StdError, console);
        return true;
    }

    private static bool Redirected(int stream)
    {
        nint handle = GetStdHandle(stream);
        return handle != 0 && handle != -1 && GetFileType(handle) != FileTypeUnknown;
    }

    private static void Show(string text) => _ = MessageBoxW(0, text, "Endless Fairway", IconError | SetForeground);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetConsoleWindow();

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int stream);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int stream, nint handle);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint window, string text, string caption, uint type);
}
