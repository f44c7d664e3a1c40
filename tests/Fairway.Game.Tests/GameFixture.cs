using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Game.Harness;
using Fairway.Platform;
using Microsoft.Extensions.Time.Testing;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>
/// The game's statics are shared by every test that runs it, so those tests run one at a time
/// in this collection, each on a fresh engine, a fresh data folder and reset statics.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "game";
}

/// <summary>The real scene "Main" on a headless host, with helpers to aim and shoot like a player.</summary>
public sealed class GameFixture : IDisposable
{
    private readonly HeadlessGame _game;

    /// <summary>Where the wall clock of every fixture starts: a Thursday morning, 10:00 in the fixture's zone.</summary>
    public static readonly DateTimeOffset Morning = new(2026, 12, 24, 10, 0, 0, TimeSpan.FromHours(1));

    /// <param name="seed">The seed of every random stream.</param>
    /// <param name="skipStart">Begin the first game at once, as after a restart.</param>
    /// <param name="tune">Changes to the tuning before the scene wakes.</param>
    /// <param name="dataDir">A data folder to share between fixtures; a fresh one when null.</param>
    /// <param name="beforeLoad">Runs once the run is composed and before the scene is built.</param>
    /// <param name="giphy">Where GIFs are uploaded (a loopback server); nowhere reachable when null.</param>
    /// <param name="startTime">Game time at the start, in seconds: a game can begin far into a long session.</param>
    public GameFixture(int seed = 1, bool skipStart = true, Action<GameManager>? tune = null, DirectoryInfo? dataDir = null,
        Action<GameFixture>? beforeLoad = null, GiphyOptions? giphy = null, double startTime = 0)
    {
        Clock = new FakeTimeProvider(Morning.ToUniversalTime());
        Clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Fixture", TimeSpan.FromHours(1), "Fixture", "Fixture"));
        var options = new HeadlessGameOptions
        {
            Seed = seed,
            SkipStart = skipStart,
            Tune = tune,
            WallClock = Clock,
            Giphy = giphy,
            StartTime = startTime,
        };
        _game = new HeadlessGame(options, dataDir);
        try
        {
            beforeLoad?.Invoke(this);
            _game.Start();
        }
        catch
        {
            _game.Dispose();
            throw;
        }
    }

    public HeadlessHost Host => _game.Host;

    /// <summary>The wall clock every service of the game reads; tests move it by hand.</summary>
    public FakeTimeProvider Clock { get; }

    public PlatformServices Platform => _game.Platform;
    public EngineRuntime Runtime => Host.Runtime;
    public DirectoryInfo DataDir => _game.DataDir!;

    /// <summary>The run: its counts, its sandbox, the best game kept, the daily course and the demo.</summary>
    public GameRun Run => _game.Run;

    /// <summary>The demo is playing behind the start screen.</summary>
    public bool DemoRunning => Run.Demo is { IsRunning: true };

    public GameManager Game => GameManager.Instance!;
    public PlayerController Ball => GameObject.FindWithTag("Player")!.GetComponent<PlayerController>()!;
    public Rigidbody2D BallBody => GameObject.FindWithTag("Player")!.GetComponent<Rigidbody2D>()!;
    public Vector3 BallPosition => GameObject.FindWithTag("Player")!.transform.position;
    public PlaneGen1 Ground1 => GameObject.FindWithTag("Ground1")!.GetComponent<PlaneGen1>()!;
    public PlaneGen2 Ground2 => GameObject.FindWithTag("Ground2")!.GetComponent<PlaneGen2>()!;
    public PlaneGen3 Filler => GameObject.FindWithTag("Ground3")!.GetComponent<PlaneGen3>()!;
    public GroundManager Holder => GameObject.FindWithTag("GroundGenerator")!.GetComponent<GroundManager>()!;
    public CameraFollow CameraMover => Camera.main!.GetComponent<CameraFollow>()!;
    public CourseOrigin Origin => GameObject.FindWithTag("GroundGenerator")!.GetComponent<CourseOrigin>()!;

    /// <summary>How far the world has been shifted back since the game began: subtract it from a position taken earlier.</summary>
    public Vector3 Shifted => new((float)Origin.originX, (float)Origin.originY, 0f);
    public PlaneGen CurrentGround => Holder.currentGround == 1 ? Ground1 : Ground2;
    public ScoreManager Score => ScoreManager.Instance!;
    public SoundManager Sound => SoundManager.Instance!;

    /// <summary>Runs frames until the ball may be shot (it rests, the camera stands, a stroke is left).</summary>
    public bool StepUntilShotAllowed(int maxFrames = 900)
        => Host.StepUntil(() => Ball.canDrag && Ball.canHit && Ball.hitcount > 0 && !CameraMover.isMoving, maxFrames);

    /// <summary>The screen point of a world point, in logical pixels.</summary>
    public static Vector2 ToScreen(Vector3 world) => Camera.main!.WorldToScreenPoint(world);

    /// <summary>
    /// A slingshot pull: press at the ball's screen point and drag by <paramref name="pull"/>
    /// world units; the ball flies the opposite way with force × |pull|.
    /// </summary>
    public void Shoot(Vector2 pull, int dragFrames = 4)
    {
        Vector2 from = ToScreen(BallPosition);
        Vector2 to = ToScreen(BallPosition + (Vector3)pull);
        Host.Input.Drag(from, to, dragFrames);
        // The press, the moves, the release, and one frame more for the shot's physics step.
        Host.Step(dragFrames + 3);
    }


    /// <summary>The bottom of the current ground's cup, in world coordinates.</summary>
    public Vector3 CupBottom
    {
        get
        {
            var g = CurrentGround;
            return g.vertices[g.middlePoint] + g.transform.position;
        }
    }

    /// <summary>Drops the ball into the current cup and runs frames until the hole is handed over.</summary>
    public void SinkBall(int maxFrames = 300)
    {
        int sunk = Run.Stats.HolesSunk;
        Vector3 bottom = CupBottom;
        GameObject.FindWithTag("Player")!.transform.position = new Vector3(bottom.x, bottom.y + Art.GameArt.BallRadius + 0.05f, 5f);
        BallBody.velocity = Vector2.zero;
        BallBody.angularVelocity = 0f;
        if (!Host.StepUntil(() => Run.Stats.HolesSunk > sunk, maxFrames))
            throw new Xunit.Sdk.XunitException($"the ball dropped into the cup at {bottom} was not sunk within {maxFrames} frames; it is at {BallPosition}");
    }

    /// <summary>Clicks the shown UI node of that name, as a player would.</summary>
    public void Click(string nodeName) => Host.Click(nodeName);

    public void Tap(KeyCode key) => Host.Tap(key);

    /// <summary>Steps frames a few milliseconds of real time apart until the condition holds, for work on other threads.</summary>
    public bool WaitFor(Func<bool> condition, double seconds = 20) => Host.WaitFor(condition, TimeSpan.FromSeconds(seconds));

    public void Dispose() => _game.Dispose();
}
