using System.Diagnostics;

namespace Fairway.Engine;

/// <summary>
/// One running engine: the objects of the scene, the clock, input, physics, drawing, sound and
/// preferences, and the frame loop that drives them. Exactly one runs at a time; the static
/// facades (<see cref="Time"/>, <see cref="Input"/>, <c>Physics2D</c> …) speak to it.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    private static EngineRuntime? s_current;

    private int _mainThreadId = Environment.CurrentManagedThreadId;
    private readonly int _maxPhysicsSteps;
    private double _physicsAccumulator;
    private string? _pendingScene;
    private bool _disposed;

    public EngineRuntime(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (s_current is not null)
            throw new InvalidOperationException("an engine is already running in this process; dispose it before starting another");
        s_current = this;
        try
        {
            Options = options;
            if (!double.IsFinite(options.StartTime) || options.StartTime < 0)
                throw new ArgumentOutOfRangeException(nameof(options), options.StartTime, "StartTime must be 0 or more seconds");
            Clock = new Clock(options.StartTime);
            Interpolation = new Interpolation(Clock);
            string? logFile = options.DataDirectory is null ? null : Path.Combine(options.DataDirectory, "logs", "fairway.log");
            Log = new Log(logFile, options.LogConsole, () => (Clock.Time, Clock.FrameCount)) { Verbose = options.LogVerbose };
            App = new ApplicationState
            {
                IsHeadless = options.Headless,
                DataPath = options.DataDirectory ?? "",
                Version = options.Version,
            };
            Scenes = new SceneRegistry();
            Layers = new LayerNames();
            Random = new RandomStreamSet(options.Seed);
            Coroutines = new CoroutineScheduler(this);
            Delayed = new DelayedCalls(this);
            MainThreadQueue = new MainThreadQueue(this);
            Input = new InputSystem(this, options.Input ?? new NoInput());
            Physics = new PhysicsWorld(this);
            Rendering = new RenderSystem(this, options.Graphics);
            UI = new UISystem(this);
            Audio = new AudioSystem(this, options.Audio);
            Prefs = new LayeredPrefs((options.OpenPrefs ?? DefaultPrefs)(options, Log), Log);
            Display = new DisplaySettings(Prefs.Store, Log);
            Clipboard = options.Clipboard ?? new MemoryClipboard();
            Services = new ServiceRegistry();
            _maxPhysicsSteps = Math.Max(1, options.MaxPhysicsStepsPerFrame);
        }
        catch
        {
            s_current = null;
            throw;
        }
    }

    /// <summary>The running engine.</summary>
    public static EngineRuntime Current
        => s_current ?? throw new InvalidOperationException("no engine is running: create an EngineRuntime or a HeadlessHost first");

    internal static EngineRuntime? CurrentOrNull => s_current;

    public EngineOptions Options { get; }
    public Clock Clock { get; }

    /// <summary>Where the drawing in progress falls between the last two steps.</summary>
    public Interpolation Interpolation { get; }
    public Log Log { get; }
    public ApplicationState App { get; }
    public SceneRegistry Scenes { get; }
    public LayerNames Layers { get; }
    public RandomStreamSet Random { get; }
    public CoroutineScheduler Coroutines { get; }
    public DelayedCalls Delayed { get; }
    public MainThreadQueue MainThreadQueue { get; }
    public InputSystem Input { get; }
    public PhysicsWorld Physics { get; }
    public RenderSystem Rendering { get; }
    public UISystem UI { get; }
    public AudioSystem Audio { get; }
    /// <summary>The preference store, with the sandbox a demo or a replay plays in (see <see cref="LayeredPrefs"/>).</summary>
    public LayeredPrefs Prefs { get; }

    /// <summary>The player's choices for the window (fullscreen, smooth motion, its place), kept whether or not one shows.</summary>
    public DisplaySettings Display { get; }

    /// <summary>The system clipboard through the host's window, or one of the run's own headless.</summary>
    public IClipboard Clipboard { get; }

    /// <summary>What the host composed for the game beside the engine: the platform's services.</summary>
    public ServiceRegistry Services { get; }

    /// <summary>The run has ended: <see cref="EndRun"/> has been called.</summary>
    public bool RunEnded { get; private set; }

    /// <summary>When set, the frame loop adds up where its time goes (benchmarks only; it costs a few timer reads a frame).</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>
    /// Game time waiting for the next physics step, in seconds (less than one step). Set between
    /// frames to start a recorded game with the step rhythm it had, so its steps fall in the same frames.
    /// </summary>
    public double PhysicsAccumulator
    {
        get => _physicsAccumulator;
        set
        {
            if (!double.IsFinite(value) || value < 0 || value > Clock.FixedDeltaTime)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"the physics accumulator holds 0 to {Clock.FixedDeltaTime} s of game time");
            _physicsAccumulator = value;
        }
    }

    /// <summary>
    /// When set, gives each frame's length from the length the host measured: a recorded game
    /// played back in the window runs every frame with the length it was recorded with. Null
    /// (the default) runs the host's.
    /// </summary>
    public Func<float, float>? FrameLength { get; set; }

    /// <summary>The scene built last.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Errors thrown by scripts and caught by the frame loop, which logs them and goes on.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>The first of those errors, for hosts that must fail on it.</summary>
    public Exception? FirstError { get; private set; }

    internal bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>
    /// Throws when called off the engine's main thread: the scene, its objects and the
    /// preferences belong to the frame loop's thread, and a worker that touched them would race
    /// it. Checked in debug builds (which the tests run); a release build trusts the callers.
    /// </summary>
    /// <param name="what">What was attempted, for the message.</param>
    [Conditional("DEBUG")]
    public void EnsureMainThread(string what)
    {
        if (!IsMainThread)
            throw new InvalidOperationException($"{what} belongs to the engine's main thread (thread {_mainThreadId}), and thread {Environment.CurrentManagedThreadId} tried it");
    }

    /// <summary>
    /// Makes the calling thread the engine's main thread from now on. A window's game builds its
    /// engine and first scene on a worker while the window opens, then runs every frame on the
    /// thread that opened it; this hands the engine over between the two. Call it between frames,
    /// once the building thread is done with the engine: only one thread may use it at a time.
    /// </summary>
    public void AdoptCurrentThread()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Builds a scene at once, before the first frame; later loads go through <see cref="SceneManager.LoadScene(string)"/>.</summary>
    public void LoadSceneNow(string name)
    {
        EnsureMainThread("loading a scene");
        var build = Scenes.BuilderOf(name);
        DropOriginShift();
        LoadScene(name, build);
        ProcessDestroyQueue();
        Compact();
    }

    internal void RequestSceneLoad(string name)
    {
        EnsureMainThread("loading a scene");
        Scenes.BuilderOf(name); // an unknown name fails here, where the caller can see it
        _pendingScene = name;
    }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDeltaTime"/> seconds: input, physics steps,
    /// Update, coroutines and delayed calls, LateUpdate, drawing, end-of-frame coroutines, then
    /// deferred destroys and scene loads, or else an origin shift asked for in the frame.
    /// </summary>
    public void RunFrame(float unscaledDeltaTime) => Run(unscaledDeltaTime, draw: true);

    /// <summary>
    /// Runs one step of <paramref name="unscaledDeltaTime"/> seconds: a frame without its
    /// drawing, for a host that draws apart from the steps (see <see cref="Draw"/>). What a step
    /// does is exactly what a frame does; only the picture is left out.
    /// </summary>
    public void RunStep(float unscaledDeltaTime) => Run(unscaledDeltaTime, draw: false);

    /// <summary>
    /// Draws the world and the UI as they stand between the last two steps: at
    /// <paramref name="blend"/> 0 as the step before the last left them, at 1 as the last left
    /// them. Changes nothing a step reads. False when nothing was drawn: no graphics device, or a
    /// scene built at the end of the last step that has not stepped yet (the window then keeps
    /// showing the picture it has).
    /// </summary>
    public bool Draw(float blend)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EnsureMainThread("drawing");
        if (Rendering.Device is null || Interpolation.SceneUnstepped)
            return false;
        Interpolation.BeginDrawing(blend);
        try
        {
            Rendering.Render();
        }
        finally
        {
            Interpolation.EndDrawing();
        }
        return true;
    }

    private void Run(float unscaledDeltaTime, bool draw)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EnsureMainThread("running a frame");
        var lap = new FrameProfile.Lap(Profile);
        if (FrameLength is { } length)
            unscaledDeltaTime = length(unscaledDeltaTime);
        Clock.BeginFrame(unscaledDeltaTime);
        Input.BeginFrame();
        DeliverWindowState();
        MainThreadQueue.Drain();
        RunPendingStarts();
        RunPhysicsSteps();
        RunPendingStarts();
        // The physics steps count themselves (see RunPhysicsSteps); the frame's own parts start here.
        lap.Skip();
        RunUpdate();
        lap.End(FrameProfile.Part.Update);
        Coroutines.RunAfterUpdate();
        Delayed.Run();
        lap.End(FrameProfile.Part.Coroutines);
        Rendering.UpdateAnimators();
        RunLateUpdate();
        lap.End(FrameProfile.Part.LateUpdate);
        Rendering.UpdateEffects();
        Audio.Update();
        if (draw)
            Rendering.Render();
        Coroutines.RunEndOfFrame();
        ProcessDestroyQueue();
        if (_pendingScene is { } next)
        {
            _pendingScene = null;
            DropOriginShift();
            LoadScene(next, Scenes.BuilderOf(next));
            ProcessDestroyQueue();
        }
        else
        {
            CommitOriginShift();
        }
        Compact();
        lap.End(FrameProfile.Part.Present);
        lap.EndFrame();
    }

    private void RunPhysicsSteps()
    {
        float step = Clock.FixedDeltaTime;
        if (Clock.DeltaTime <= 0f || step <= 0f)
            return;
        _physicsAccumulator += Clock.DeltaTime;
        int steps = 0;
        // The slack keeps 1/30 s frames at their true 5-steps-per-3-frames rhythm despite rounding.
        while (_physicsAccumulator + 1e-7 >= step)
        {
            if (steps == _maxPhysicsSteps)
            {
                _physicsAccumulator = 0;
                break;
            }
            _physicsAccumulator -= step;
            steps++;
            Clock.InFixedStep = true;
            try
            {
                var lap = new FrameProfile.Lap(Profile);
                RunFixedUpdate();
                lap.End(FrameProfile.Part.FixedUpdate);
                Physics.Step(step);
                lap.End(FrameProfile.Part.Physics);
                lap.EndPhysicsStep();
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }
    }

    /// <summary>
    /// Ends the run: every component still there gets its OnApplicationQuit, once, in creation
    /// order. A host calls it when its frame loop is over and before it saves the preferences,
    /// so whatever a component still owes the store (coins being counted up) gets written.
    /// </summary>
    public void EndRun()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (RunEnded)
            return;
        RunEnded = true;
        // A copy: a component may destroy objects or make new ones as it says goodbye.
        foreach (var go in _objects.ToArray())
        {
            if (go._destroyed)
                continue;
            foreach (var c in go._components.ToArray())
            {
                if (c._destroyed || !c._awoken)
                    continue;
                try
                {
                    c.RunOnApplicationQuit();
                }
                catch (Exception e)
                {
                    ReportException(e, c, "OnApplicationQuit");
                }
            }
        }
    }

    /// <summary>
    /// Tells every live component, in creation order, that the window lost or regained the focus
    /// or was minimised or restored, as this frame's input reports it. Only changes are told, so
    /// a run that starts without the focus hears of it in its first frame and then no more.
    /// </summary>
    private void DeliverWindowState()
    {
        var raw = Input.Raw;
        bool focused = !raw.unfocused;
        if (focused != App.HasFocus)
        {
            App.HasFocus = focused;
            Broadcast(static (c, v) => c.RunOnApplicationFocus(v), focused, "OnApplicationFocus");
        }
        if (raw.minimized != App.IsMinimized)
        {
            App.IsMinimized = raw.minimized;
            Broadcast(static (c, v) => c.RunOnApplicationPause(v), raw.minimized, "OnApplicationPause");
        }
    }

    private void Broadcast(Action<Component, bool> hook, bool value, string where)
    {
        // A copy: a component may pause the game, switch others off or make new ones as it hears.
        foreach (var go in _objects.ToArray())
        {
            if (go._destroyed || !go._activeInHierarchy)
                continue;
            foreach (var c in go._components.ToArray())
            {
                if (!c._awoken || !c.IsLive)
                    continue;
                try
                {
                    hook(c, value);
                }
                catch (Exception e)
                {
                    ReportException(e, c, where);
                }
            }
        }
    }

    /// <summary>Counts and logs an error thrown by game code that a host or service called outside the frame's hooks, so the run fails on it like on any script error.</summary>
    public void ReportScriptError(Exception e, string where)
    {
        ArgumentNullException.ThrowIfNull(e);
        ReportException(e, null, where);
    }

    internal void ReportException(Exception e, EngineObject? context, string where)
    {
        ErrorCount++;
        FirstError ??= e;
        string who = context is null ? "" : $" of {context.GetType().Name} on \"{context.name}\"";
        Log.Write(LogLevel.Error, $"{where}{who} failed: {e}");
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            Services.DisposeAll();
            Prefs.Dispose();
            Physics.Dispose();
            Audio.Dispose();
            Log.Dispose();
        }
        finally
        {
            if (s_current == this)
                s_current = null;
        }
    }

    private static IPrefsStore DefaultPrefs(EngineOptions options, Log log)
        => options.DataDirectory is null
            ? new MemoryPrefsStore(log)
            : SqlitePrefsStore.Open(Path.Combine(options.DataDirectory, SqlitePrefsStore.FileName), log);
}
