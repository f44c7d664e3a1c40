using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Game.Autoplay;
using Fairway.Game.Scenes;
using Fairway.Platform;

namespace Fairway.Game.Harness;

/// <summary>How a game with nobody at the controls is put together, for tests and benchmarks.</summary>
public sealed record HeadlessGameOptions
{
    /// <summary>The seed of every random stream.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Begin the first game at once, as after a restart; otherwise the start screen waits for Play.</summary>
    public bool SkipStart { get; init; } = true;

    /// <summary>Changes to the game's tuning, made as the scene is built (before anything wakes).</summary>
    public Action<GameManager>? Tune { get; init; }

    /// <summary>"Now" for the daily reward and stored dates; the system's when null.</summary>
    public TimeProvider? WallClock { get; init; }

    /// <summary>Where GIFs are uploaded; nowhere reachable when null.</summary>
    public GiphyOptions? Giphy { get; init; }

    /// <summary>House ads are shown.</summary>
    public bool Ads { get; init; } = true;

    /// <summary>How the run treats the player's files and keys.</summary>
    public GameRunOptions Run { get; init; } = new();

    /// <summary>Game time at the start, in seconds: a game can begin far into a long session.</summary>
    public double StartTime { get; init; }

    /// <summary>
    /// The game keeps its preferences and log in a data folder (its own, or one given); off, the
    /// preferences live in memory and nothing is written, as for a benchmark that must not measure the disk.
    /// </summary>
    public bool DataFolder { get; init; } = true;

    /// <summary>A drawing device for the frames (a window's, for benchmarks that measure drawing); none by default.</summary>
    public IGraphicsDevice? Graphics { get; init; }

    /// <summary>A sound device; none by default (sounds are only recorded).</summary>
    public IAudioDevice? Audio { get; init; }
}

/// <summary>
/// The one way a run with nobody at the controls is put together: the desktop platform with no
/// opener, no reachable upload and pictures under the data folder; the run's object; the game's
/// scenes. Tests and benchmarks use it headless, or over a window's devices.
/// </summary>
public static class GameComposer
{
    /// <summary>Composes the platform, starts the run and registers the game on the engine; the first scene is the caller's to build.</summary>
    public static GameRun Compose(EngineRuntime runtime, HeadlessGameOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        options ??= new HeadlessGameOptions();
        GameSetup.ResetStatics();
        ComposePlatform(runtime, options);
        var run = GameSetup.StartRun(runtime, options.Run);
        GameSetup.Register(runtime, options.Tune);
        if (options.SkipStart)
            GameSetup.SkipStart();
        return run;
    }

    /// <summary>
    /// The desktop platform for a run with nobody at the controls: no address is handed to the
    /// system's opener, nothing is uploaded anywhere unless the options say where, pictures go
    /// under the data folder (the temporary folder without one), and "now" is the clock given.
    /// </summary>
    public static PlatformServices ComposePlatform(EngineRuntime runtime, HeadlessGameOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        options ??= new HeadlessGameOptions();
        string data = runtime.App.DataPath;
        string pictures = Path.Combine(data.Length > 0 ? data : Path.Combine(Path.GetTempPath(), "endless-fairway"), "pictures");
        return DesktopPlatform.Compose(runtime, new DesktopPlatformOptions
        {
            Catalog = GameSetup.Catalog,
            WallClock = options.WallClock ?? TimeProvider.System,
            PicturesFolder = pictures,
            Giphy = options.Giphy ?? new GiphyOptions { Endpoint = "http://127.0.0.1:9/no-uploads-here", Timeout = TimeSpan.FromSeconds(2) },
            Ads = options.Ads,
            AdContent = GameSetup.HouseAdContent(),
            GameName = GameSetup.GameName,
            StoreLink = GameSetup.StoreLink,
        });
    }

    /// <summary>The autoplayer takes every shot from here on, its keys over <paramref name="keys"/>, and a director that plays <paramref name="games"/> games (0 plays on).</summary>
    public static AutoplayInput Autoplay(EngineRuntime runtime, GameRun run, int games, IInputSource? keys = null, bool planOffThread = false)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(run);
        var input = new AutoplayInput(run.Stats, keys ?? new NoInput(), planOffThread);
        runtime.Input.Source = input;
        AutoplayDirector.Create(run, games);
        return input;
    }
}

/// <summary>
/// The real game on a headless host (over a window's drawing device where a benchmark gives
/// one): a data folder of its own (or one given), the platform and the run composed;
/// <see cref="Start"/> builds the scene "Main". Disposing it ends the engine,
/// puts the game's statics back and removes a folder it made.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly bool _ownsDir;

    /// <param name="options">How the game is put together.</param>
    /// <param name="dataDir">A data folder to share between games; a fresh one when null.</param>
    public HeadlessGame(HeadlessGameOptions? options = null, DirectoryInfo? dataDir = null)
    {
        options ??= new HeadlessGameOptions();
        _ownsDir = dataDir is null && options.DataFolder;
        DataDir = dataDir ?? (options.DataFolder ? Directory.CreateTempSubdirectory("fairway-game-") : null);
        try
        {
            Host = new HeadlessHost(new HeadlessOptions
            {
                Seed = options.Seed,
                DataDirectory = DataDir?.FullName,
                DefaultFrameRate = 30,
                StartTime = options.StartTime,
                Graphics = options.Graphics,
                Audio = options.Audio,
            });
            Run = GameComposer.Compose(Host.Runtime, options);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The data folder; null for a game without one.</summary>
    public DirectoryInfo? DataDir { get; }
    public HeadlessHost Host { get; } = null!;
    public EngineRuntime Runtime => Host.Runtime;
    public GameRun Run { get; } = null!;
    public PlatformServices Platform => Run.Platform;

    /// <summary>Builds the scene "Main", the first frame still to come; returns this game.</summary>
    public HeadlessGame Start()
    {
        Host.Load(MainScene.Name);
        return this;
    }

    public void Dispose()
    {
        Host?.Dispose();
        GameSetup.ResetStatics();
        if (_ownsDir)
        {
            try
            {
                DataDir!.Delete(recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
        }
    }
}
