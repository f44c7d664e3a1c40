using Fairway.Engine;
using Fairway.Game.Autoplay;
using Fairway.Game.Replay;
using Fairway.Platform;
using Tarvo;

/// <summary>How a run treats the player's files and keys, as its composition decides.</summary>
public sealed record GameRunOptions
{
    /// <summary>
    /// Games are recorded and the best one kept in the data folder and offered to watch. Off for
    /// runs that leave the player's files alone (the autoplayer, recorded and replayed runs).
    /// </summary>
    public bool KeepBestGame { get; init; } = true;

    /// <summary>
    /// The keys and a gamepad aim and shoot. Always so but in the replay of a run recorded
    /// before they could, whose arrow keys and Space did nothing then and must do nothing now.
    /// </summary>
    public bool KeysAim { get; init; } = true;

    /// <summary>
    /// The keys and a gamepad work the menus (a focus on every screen and card, Escape and the
    /// pad's B closing the top card, Start pausing). Always so but in the replay of a run
    /// recorded before they could, whose keys on the menus did nothing then and must do nothing now.
    /// </summary>
    public bool MenuKeys { get; init; } = true;
}

/// <summary>
/// Everything that lives for one run of the program, across games and scene loads: what the next
/// build of the golf scene plays, the run's counts, the sandbox the demo and replays play in, the
/// best game kept to watch, the daily course, the demo, the theme drawn, the shares. The run's
/// composition makes one and hands it to the scenes, which hand it to the components that need
/// it; a new run (another test, another process) starts from a new one, so nothing carries over.
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly List<ShareRecord> _shares = new();

    /// <param name="platform">The platform's services of the run.</param>
    /// <param name="options">How the run treats the player's files and keys.</param>
    public GameRun(PlatformServices platform, GameRunOptions? options = null)
    {
        Platform = platform ?? throw new ArgumentNullException(nameof(platform));
        options ??= new GameRunOptions();
        KeysAim = options.KeysAim;
        MenuKeys = options.MenuKeys;
        Stats = new RunStats(this);
        Sandbox = new GameSandbox(this);
        BestGame = new BestGame(options.KeepBestGame);
        Daily = new DailyCourse(this);
        Scene = new ScenePlan(this);
    }

    /// <summary>The platform's services: the scenes hand each component the ones it uses.</summary>
    public PlatformServices Platform { get; }

    /// <summary>The keys and a gamepad aim and shoot (see <see cref="GameRunOptions.KeysAim"/>).</summary>
    public bool KeysAim { get; }

    /// <summary>The keys and a gamepad work the menus (see <see cref="GameRunOptions.MenuKeys"/>).</summary>
    public bool MenuKeys { get; }

    /// <summary>The player's keys and pad buttons for each action of play, as the Controls card sets them; read by <see cref="LoadPreferences"/>.</summary>
    public ControlBindings Controls { get; private set; } = new();

    /// <summary>The player's access options (UI scale, reduce motion, the aim's strength); read by <see cref="LoadPreferences"/>.</summary>
    public AccessOptions Access { get; private set; } = new();

    /// <summary>The bindings play reads now: the ones a replayed best game was played with while it is on screen, else the player's.</summary>
    public ControlBindings PlayControls => ReplayControls ?? Controls;

    /// <summary>The bindings of the best game being replayed, while it is on screen.</summary>
    internal ControlBindings? ReplayControls { get; set; }

    /// <summary>
    /// Reads the player's bindings and access options from the preferences and puts them to
    /// work on the engine: the interface's size, the fullscreen keys, the menus' keys. Changed
    /// later (the Settings cards), they are kept and put to work again at once.
    /// </summary>
    public void LoadPreferences(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Controls = ControlBindings.Load();
        if (!MenuKeys)
        {
            // A run from before the pad's Start paused: it must not pause now.
            Controls.Unbind(ControlAction.Pause, -1);
        }
        Access = AccessOptions.Load();
        runtime.UI.KeysNavigate = MenuKeys;
        ApplyControls(runtime);
        ApplyAccess(runtime);
        Controls.Changed += () =>
        {
            Controls.Save();
            ApplyControls(runtime);
        };
        Access.Changed += () => ApplyAccess(runtime);
    }

    private void ApplyControls(EngineRuntime runtime)
    {
        var keys = new KeySet();
        for (int slot = 0; slot < ControlBindings.KeySlots; slot++)
        {
            var key = Controls.Key(ControlAction.Fullscreen, slot);
            if (key != KeyCode.None)
                keys.Add(key);
        }
        runtime.Input.FullscreenKeys = keys;
        runtime.Input.FullscreenButton = Controls.Pad(ControlAction.Fullscreen);
    }

    /// <summary>The interface's size as the options say, unless a replay shows its own.</summary>
    internal void ApplyAccess(EngineRuntime runtime)
    {
        if (Watching is null)
            runtime.UI.Scale = Access.UiScalePercent / 100f;
    }

    /// <summary>What the next build of the golf scene plays, and what the one built last plays.</summary>
    public ScenePlan Scene { get; }

    /// <summary>Counts over the whole run, for the run report.</summary>
    public RunStats Stats { get; }

    /// <summary>Where games that are not the player's own are played.</summary>
    public GameSandbox Sandbox { get; }

    /// <summary>The recording of the best game, kept in the data folder.</summary>
    public BestGame BestGame { get; }

    /// <summary>The course of the day and its best.</summary>
    public DailyCourse Daily { get; }

    /// <summary>The demo behind the start screen, once made.</summary>
    public AttractMode? Demo { get; internal set; }

    /// <summary>The replay of the best game on screen now, or null.</summary>
    public BestGamePlayer? Watching { get; internal set; }

    /// <summary>The figures of the game in the scene built last, or null before any.</summary>
    public GameStats? CurrentGame { get; internal set; }

    /// <summary>The theme the background drew last, or null before any.</summary>
    public string? ChosenTheme { get; internal set; }

    /// <summary>Every share of this run, for the run report.</summary>
    public IReadOnlyList<ShareRecord> Shares => _shares;

    /// <summary>A hole was sunk: the cup's top centre in world coordinates. Raised by the ground that held it.</summary>
    public event Action<Vector3>? HoleSunk;

    internal void RecordShare(ShareRecord share) => _shares.Add(share);

    internal void RaiseHoleSunk(Vector3 cup) => HoleSunk?.Invoke(cup);

    /// <summary>The run is over: what follows the game's static events stops following them.</summary>
    public void Dispose()
    {
        Stats.Unlisten();
        Daily.Unlisten();
        HoleSunk = null;
    }
}
