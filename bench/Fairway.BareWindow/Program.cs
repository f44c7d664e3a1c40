using System.Diagnostics;
using Raylib_cs;

// Opens a 1280 x 720 window, shows one cleared frame, prints the seconds from the process's start
// to that frame and closes.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
using (var self = Process.GetCurrentProcess())
    Console.WriteLine($"firstFrameSeconds {(DateTime.Now - self.StartTime).TotalSeconds:F3}");
Raylib.CloseWindow();
