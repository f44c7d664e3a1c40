using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

// Opens a 1280 x 720 window, shows one frame, prints the seconds from the process's start to
// that frame and closes. With --frames N --fps R it then draws N frames at R a second, paced as
// the game paces its own (sleep to the last millisecond, spin the rest), and prints what they
// cost: the process's CPU time a frame (the software renderer's threads included), the main
// thread's, the frames whose turn (drawing and showing, not the wait) took longer than 16.7 ms
// among the first 600, and the process's peak resident memory. The frames are cleared, or with
// --scene drawn as a small game would draw them: a gradient sky, 200 ground triangles, a ball
// and a line of text into a render texture of the view, put on the screen.
int frames = 0, fps = 60;
bool scene = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length)
        frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--fps" && i + 1 < args.Length)
        fps = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--scene")
        scene = true;
}
const int W = 1280, H = 720;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
Raylib.InitWindow(W, H, "bare window");
RenderTexture2D view = scene ? Raylib.LoadRenderTexture(W, H) : default;
var ground = new System.Numerics.Vector2[202];
for (int i = 0; i <= 100; i++)
{
    float x = i * W / 100f;
    ground[2 * i] = new(x, 520f + 40f * MathF.Sin(i * 0.21f) + 18f * MathF.Sin(i * 0.53f));
    ground[2 * i + 1] = new(x, H);
}
int frame = 0;
Draw();
using (var self = Process.GetCurrentProcess())
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"firstFrameSeconds {(DateTime.Now - self.StartTime).TotalSeconds:F3}"));
if (frames > 0)
{
    double cpu = Environment.CpuUsage.TotalTime.TotalSeconds, thread = ThreadSeconds();
    long turn = (long)(Stopwatch.Frequency / (double)fps), slowTicks = Stopwatch.Frequency / 60;
    long start = Stopwatch.GetTimestamp(), deadline = start;
    int slow = 0;
    for (int i = 0; i < frames; i++)
    {
        long began = Stopwatch.GetTimestamp();
        Draw();
        if (i < 600 && Stopwatch.GetTimestamp() - began > slowTicks)
            slow++;
        deadline = Math.Max(deadline + turn, Stopwatch.GetTimestamp());
        WaitUntil(deadline);
    }
    double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
    double used = Environment.CpuUsage.TotalTime.TotalSeconds - cpu, threadUsed = ThreadSeconds() - thread;
    using var self = Process.GetCurrentProcess();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"framesPerSecond {frames / seconds:F1} cpuSecondsPerFrame {used / frames:F6} mainThreadSecondsPerFrame {threadUsed / frames:F6} slowFrames {slow} peakRssMB {self.PeakWorkingSet64 / (1024.0 * 1024.0):F1}"));
}
if (scene)
    Raylib.UnloadRenderTexture(view);
Raylib.CloseWindow();

void Draw()
{
    Raylib.PollInputEvents();
    if (!scene)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        return;
    }
    frame++;
    Raylib.BeginTextureMode(view);
    Raylib.DrawRectangleGradientV(0, 0, W, H, new Color(79, 155, 227, 255), new Color(255, 241, 207, 255));
    for (int i = 0; i + 3 < ground.Length; i += 2)
    {
        Raylib.DrawTriangle(ground[i], ground[i + 1], ground[i + 2], new Color(78, 154, 58, 255));
        Raylib.DrawTriangle(ground[i + 2], ground[i + 1], ground[i + 3], new Color(78, 154, 58, 255));
    }
    Raylib.DrawCircle(400 + frame % 400, 480, 12f, Color.White);
    Raylib.DrawText("HOLES 0   BEST 0", 40, 40, 32, Color.White);
    Raylib.EndTextureMode();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawTexturePro(view.Texture, new Rectangle(0, 0, W, -H), new Rectangle(0, 0, W, H), System.Numerics.Vector2.Zero, 0f, Color.White);
    Rlgl.DrawRenderBatchActive();
    Raylib.SwapScreenBuffer();
}

static void WaitUntil(long deadline)
{
    while (true)
    {
        long remaining = deadline - Stopwatch.GetTimestamp();
        if (remaining <= 0)
            return;
        if (remaining * 1000 > Stopwatch.Frequency)
        {
            Thread.Sleep(1);
            continue;
        }
        while (Stopwatch.GetTimestamp() < deadline)
            Thread.SpinWait(32);
        return;
    }
}

static double ThreadSeconds() => clock_gettime(3, out var t) == 0 ? t.Seconds + t.Nanoseconds / 1e9 : 0;

[DllImport("libc")]
static extern int clock_gettime(int clock, out TimeSpec time);

[StructLayout(LayoutKind.Sequential)]
struct TimeSpec
{
    public nint Seconds;
    public nint Nanoseconds;
}
