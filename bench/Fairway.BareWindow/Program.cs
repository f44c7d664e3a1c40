using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens a 1280 x 720 window, shows one cleared frame, prints the seconds from the process's start
// to that frame and closes. With --frames N --fps R it then draws N cleared frames at R a second
// (raylib's own pacing) and prints the process's CPU seconds a frame: what a window costs that
// draws nothing.
int frames = 0, fps = 60;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--frames")
        frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--fps")
        fps = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
using (var self = Process.GetCurrentProcess())
    Console.WriteLine($"firstFrameSeconds {(DateTime.Now - self.StartTime).TotalSeconds:F3}");
if (frames > 0)
{
    Raylib.SetTargetFPS(fps);
    var cpu = Process.GetCurrentProcess().TotalProcessorTime;
    var clock = Stopwatch.StartNew();
    for (int i = 0; i < frames; i++)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
    }
    double used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"framesPerSecond {frames / clock.Elapsed.TotalSeconds:F1} cpuSecondsPerFrame {used / frames:F6}"));
}
Raylib.CloseWindow();
