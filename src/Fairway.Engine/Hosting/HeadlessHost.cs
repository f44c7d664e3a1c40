using Fairway.Engine.Scripting;

namespace Fairway.Engine.Hosting;

/// <summary>Raised by a headless host when a script threw during a frame.</summary>
public sealed class HeadlessRunException : Exception
{
    public HeadlessRunException(string message, Exception? inner) : base(message, inner)
    {
    }
}

/// <summary>How a headless host is set up.</summary>
public sealed class HeadlessOptions
{
    /// <summary>Data folder for preferences and the log; null keeps preferences in memory.</summary>
    public string? DataDirectory { get; init; }
    public int? Seed { get; init; }

    /// <summary>Throw after any frame in which a script threw (tests want this); off, errors are only logged.</summary>
    public bool FailOnError { get; init; } = true;

    /// <summary>Echo log lines to standard error.</summary>
    public bool EchoLog { get; init; }

    /// <summary>Game time when the host starts, in seconds (see <see cref="EngineOptions.StartTime"/>).</summary>
    public double StartTime { get; init; }

    /// <summary>Frame length when the game has not asked for a frame rate.</summary>
    public int DefaultFrameRate { get; init; } = 60;

    public Func<EngineOptions, Log, IPrefsStore>? OpenPrefs { get; init; }

    /// <summary>A drawing device to hand the frames to, such as a recording one in tests; none by default.</summary>
    public IGraphicsDevice? Graphics { get; init; }

    /// <summary>A sound device to forward sounds to; none by default (sounds are only recorded).</summary>
    public IAudioDevice? Audio { get; init; }
}

/// <summary>
/// Runs registered scenes frame by frame with no window and no sound device, at a fixed
/// <c>deltaTime</c> of 1 / <c>targetFrameRate</c>, with scripted input. What would have
/// played is recorded by the engine's audio system.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _failOnError;
    private int _errorsSeen;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        _failOnError = options.FailOnError;
        Pacer = new HeadlessPacer(options.DefaultFrameRate);
        EngineRuntime? runtime = null;
        Input = new ScriptedInput(() => (runtime?.Clock.FrameCount ?? 0) + 1);
        runtime = new EngineRuntime(new EngineOptions
        {
            DataDirectory = options.DataDirectory,
            Seed = options.Seed,
            StartTime = options.StartTime,
            Headless = true,
            LogConsole = options.EchoLog ? Console.Error : null,
            Input = Input,
            OpenPrefs = options.OpenPrefs,
            Graphics = options.Graphics,
            Audio = options.Audio,
        });
        Runtime = runtime;
    }

    public EngineRuntime Runtime { get; }
    public ScriptedInput Input { get; }

    /// <summary>The pacing of this host's frames, for <see cref="FrameLoop.Run"/>.</summary>
    public HeadlessPacer Pacer { get; }

    /// <summary>The game time one frame advances: 1 / targetFrameRate.</summary>
    public float FrameDeltaTime => Pacer.FrameLength(Runtime);

    /// <summary>Frames run so far.</summary>
    public int Frame => Runtime.Clock.FrameCount;

    /// <summary>Builds the scene at once.</summary>
    public void Load(string scene)
    {
        Runtime.LoadSceneNow(scene);
        CheckErrors();
    }

    /// <summary>Registers a scene and builds it at once; handy for tests with their own fixtures.</summary>
    public void Load(string scene, Action build)
    {
        Runtime.Scenes.Register(scene, build);
        Load(scene);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            FrameLoop.Step(Runtime, Pacer);
            CheckErrors();
        }
    }

    /// <summary>Steps until the condition holds or the frames run out; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Steps frames a few milliseconds of real time apart until the condition holds or the time is
    /// up: work on other threads (an export, an upload) takes real time, which headless frames
    /// hardly do. True when it held.
    /// </summary>
    public bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(condition);
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
        {
            if (condition())
                return true;
            Step();
            Thread.Sleep(5);
        }
        return condition();
    }

    /// <summary>Presses and releases the pointer on the middle of the shown UI node of that name, over two frames, as a player clicks it.</summary>
    public void Click(string nodeName)
    {
        var node = GameObject.Find(nodeName)
            ?? throw new InvalidOperationException($"no shown node is named \"{nodeName}\"");
        var rect = node.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"\"{nodeName}\" is not a UI node");
        // Where it is drawn: a node grown by the interface's size, or by its card's fade, is pressed where it shows.
        var at = rect.GetDrawnRect().center;
        int frame = Frame + 1;
        Input.Press(at, frame);
        Input.Release(at, frame + 1);
        Step(2);
    }

    /// <summary>A key pressed and released over two frames.</summary>
    public void Tap(KeyCode key)
    {
        Input.TapKey(key);
        Step(2);
    }

    /// <summary>Steps for the given seconds of unscaled time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDeltaTime - 1e-4f));

    private void CheckErrors()
    {
        if (!_failOnError || Runtime.ErrorCount == _errorsSeen)
            return;
        _errorsSeen = Runtime.ErrorCount;
        throw new HeadlessRunException($"a script failed in frame {Frame}: {Runtime.FirstError?.Message}", Runtime.FirstError);
    }

    public void Dispose() => Runtime.Dispose();
}
