using Fairway.Engine;
using Fairway.Game.Replay;

/// <summary>
/// What each build of the golf scene starts from, decided before the scene makes anything: the
/// normal random course, today's daily course, a recorded game to watch, the next demo game, or
/// the start screen as it was before a demo or a replay. It also keeps the random streams as
/// they stood before the build, so a game, or the start screen, can be built again exactly.
/// </summary>
public sealed class ScenePlan
{
    private readonly GameRun _run;

    internal ScenePlan(GameRun run) => _run = run;

    public enum Kind
    {
        /// <summary>The normal random course: the start screen, or a game of it.</summary>
        Normal,
        /// <summary>Today's course (or the day a Play again came from).</summary>
        Daily,
        /// <summary>The best game's recording, played back.</summary>
        Watch,
        /// <summary>A demo game of the autoplayer behind the start screen.</summary>
        Attract,
    }

    private enum Request { None, Daily, Watch, AttractGame, StartScreen }

    private Request _request;
    private DateOnly _requestedDay;
    private RandomSnapshot? _normalStreams;

    /// <summary>What the scene now built plays.</summary>
    public Kind Current { get; private set; }

    /// <summary>The day of the daily course now built; null on any other.</summary>
    public DateOnly? DailyDate { get; private set; }

    /// <summary>The recording the scene now built plays back; null unless watching.</summary>
    public BestGameRecording? WatchedRecording { get; private set; }

    /// <summary>The random streams as they stood before the scene now built made anything.</summary>
    public RandomSnapshot? BuiltFrom { get; private set; }

    /// <summary>The streams of the start screen a demo or a replay began on: built from them again, it is the same screen.</summary>
    public RandomSnapshot? StartScreen { get; set; }

    /// <summary>The next build is today's course (<paramref name="day"/>).</summary>
    public void RequestDaily(DateOnly day)
    {
        _request = Request.Daily;
        _requestedDay = day;
    }

    /// <summary>The next build plays the recording back, in the game sandbox.</summary>
    public void RequestWatch(BestGameRecording recording)
    {
        _request = Request.Watch;
        WatchedRecording = recording;
    }

    /// <summary>The demo begins on the start screen now built: what it plays from here on is a demo game.</summary>
    public void BeginAttract() => Current = Kind.Attract;

    /// <summary>The next build is another demo game, on the next course of the streams.</summary>
    public void RequestAttractGame() => _request = Request.AttractGame;

    /// <summary>The next build is the start screen of <see cref="StartScreen"/>, out of the sandbox.</summary>
    public void RequestStartScreen() => _request = Request.StartScreen;

    /// <summary>Called first thing by the scene's builder: sets the streams and the kind for what it builds.</summary>
    internal void OnBuild()
    {
        var runtime = EngineRuntime.Current;
        var random = runtime.Random;
        var request = _request;
        _request = Request.None;
        switch (request)
        {
            case Request.Daily:
                if (Current != Kind.Daily)
                    _normalStreams = random.Capture();
                Current = Kind.Daily;
                DailyDate = _requestedDay;
                random.Reseed(DailyCourse.SeedFor(_requestedDay));
                break;
            case Request.Watch:
                _run.Sandbox.Enter();
                Current = Kind.Watch;
                var watched = WatchedRecording!;
                random.Restore(watched.Built);
                // A game that began with its scene begins so again; one that began from the start
                // screen is begun by the player of the recording at its first frame.
                GameManager.isRestart = watched.BeganAtOnce;
                if (watched.BeganAtOnce)
                    runtime.PhysicsAccumulator = watched.Accumulator;
                break;
            case Request.AttractGame:
                Current = Kind.Attract;
                break;
            case Request.StartScreen:
                ReturnToStartScreen(random);
                break;
            default:
                if (Current == Kind.Daily)
                {
                    // Play again keeps the day's course; any other way back is the normal course, going on where it was.
                    if (GameManager.isRestart)
                    {
                        random.Reseed(DailyCourse.SeedFor(DailyDate!.Value));
                    }
                    else
                    {
                        if (_normalStreams is { } normal)
                            random.Restore(normal);
                        Current = Kind.Normal;
                        DailyDate = null;
                    }
                }
                else if (Current is Kind.Watch or Kind.Attract)
                {
                    ReturnToStartScreen(random);
                }
                break;
        }
        if (Current != Kind.Watch)
            WatchedRecording = null;
        BuiltFrom = random.Capture();
        _run.BestGame.Check();
    }

    private void ReturnToStartScreen(RandomStreamSet random)
    {
        _run.Sandbox.Leave();
        Current = Kind.Normal;
        DailyDate = null;
        GameManager.isRestart = false;
        if (StartScreen is { } screen)
            random.Restore(screen);
    }
}
