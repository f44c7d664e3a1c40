using Fairway.Engine;
using Fairway.Game.Replay;

namespace Fairway.Game.Autoplay;

/// <summary>
/// The demo behind the start screen: after <see cref="IdleSeconds"/> seconds of game time on the
/// uncovered start screen with no input at all (no key, no press, no pointer movement), the
/// autoplayer plays game after game behind it, silently, in the game sandbox, the interface out
/// of the pointer's reach. Any input ends it and builds the start screen again as it was (the
/// course it had); that input is taken whole, so the click that ends the demo presses nothing.
/// One live instance survives scene loads.
/// </summary>
public sealed class AttractMode : Tarvo.PersistentSingleton<AttractMode>, IInputFilter
{
    /// <summary>Seconds on the start screen without input before the demo begins.</summary>
    public const float IdleSeconds = 20f;

    /// <summary>Seconds a demo game's end stands before the next demo game.</summary>
    public const float PauseAfterGame = 1.5f;

    public float idleSeconds = IdleSeconds;

    /// <summary>The run: the demo is its demo, and plays in its sandbox. Set in the scene.</summary>
    public GameRun run = null!;

    private float _idle;
    private bool _running;
    private bool _swallowing;
    private bool _sawInput;
    private InputFrame _lastRaw;
    private AutoplayInput? _player;
    private InputFrame _played;
    private double _overSince = -1;
    private double _runningSince;

    /// <summary>The demo is playing behind the start screen.</summary>
    public bool IsRunning => _running;

    /// <summary>Seconds of the demo under way (unscaled); 0 when none is.</summary>
    public double RunningSeconds => _running ? Time.unscaledTimeAsDouble - _runningSince : 0;

    /// <summary>Seconds the start screen has stood without input, counted towards the demo.</summary>
    public float IdleTime => _idle;

    protected override void AwakeAsInstance()
    {
        run.Demo = this;
        EngineRuntime.Current.Input.AddFilter(this);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            EngineRuntime.Current.Input.RemoveFilter(this);
            if (run.Demo == this)
                run.Demo = null;
        }
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (IsCopy)
            return;
        if (_running)
        {
            KeepPlaying();
            return;
        }
        if (_sawInput || !OnStartScreen())
        {
            _sawInput = false;
            _idle = 0f;
            return;
        }
        // Minimised, the window shows no start screen to play behind: the wait stands still,
        // and a game left minimised costs next to nothing.
        if (Application.isMinimized)
            return;
        _idle += Time.deltaTime;
        if (_idle >= idleSeconds && StartScreenUncovered())
            Begin();
    }

    private static Vector2 Resting(Vector2 stick) => stick.sqrMagnitude <= KeyAim.DeadZone * KeyAim.DeadZone ? stick : Vector2.zero;

    void IInputFilter.Filter(ref InputFrame frame)
    {
        var raw = EngineRuntime.Current.Input.Raw;
        // The window going behind another or down is nobody's input: the demo plays on, as the
        // autoplayer does behind other windows. Nor is a stick that rests a little off its centre,
        // as a worn pad's does: only one pushed past the aim's dead zone counts.
        var quiet = new InputFrame
        {
            pointer = raw.pointer,
            unfocused = raw.unfocused,
            minimized = raw.minimized,
            pad = new GamepadFrame { leftStick = Resting(raw.pad.leftStick), rightStick = Resting(raw.pad.rightStick) },
        };
        bool input = raw != quiet || raw.pointer != _lastRaw.pointer;
        _lastRaw = raw;
        if (_swallowing)
        {
            // The input that ended the demo is taken to its end: its release presses no button.
            _swallowing = raw.primaryHeld || !raw.keysHeld.IsEmpty;
            frame = new InputFrame { pointer = raw.pointer };
            return;
        }
        if (!_running)
        {
            _sawInput |= input;
            return;
        }
        if (input)
        {
            Stop();
            _swallowing = raw.primaryHeld || !raw.keysHeld.IsEmpty;
            frame = new InputFrame { pointer = raw.pointer };
            return;
        }
        // The autoplayer's press, drag and release, and nothing of the player's.
        _played = _player!.Poll(EngineRuntime.Current.Clock.FrameCount, _played);
        frame = _played;
    }

    /// <summary>The start screen with nothing over it: the game waits for Play, and no replay or demo is on.</summary>
    private bool OnStartScreen()
        => GameManager.Instance is { GameState: GameState.Prepare } && run.Scene.Current == ScenePlan.Kind.Normal
           && run.Watching is null && !run.Sandbox.IsActive;

    /// <summary>Nothing covers the Play button: no card, panel or dialog is open over the start screen.</summary>
    private static bool StartScreenUncovered()
    {
        var ui = FindObjectOfType<UIManager>();
        if (ui is null || !Fader.IsShown(ui.playBtn) || ui.playBtn.GetComponent<RectTransform>() is not { } rect)
            return false;
        var hit = EngineRuntime.Current.UI.Raycast(rect.GetDrawnRect().center);
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            if (t == ui.playBtn.transform)
                return true;
        }
        return false;
    }

    private void Begin()
    {
        var runtime = EngineRuntime.Current;
        run.Sandbox.Enter();
        run.Scene.StartScreen = run.Scene.BuiltFrom;
        runtime.Audio.Silenced = true;
        runtime.Input.PointerReachesUI = false;
        _player = new AutoplayInput(run.Stats, new NoInput(), planOffThread: !runtime.App.IsHeadless);
        _played = new InputFrame { pointer = _lastRaw.pointer };
        _running = true;
        _runningSince = Time.unscaledTimeAsDouble;
        _overSince = -1;
        _idle = 0f;
        run.Scene.BeginAttract();
        GameManager.Instance!.StartGame();
    }

    /// <summary>A demo game over: its end stands a moment, then the next demo game on the next course.</summary>
    private void KeepPlaying()
    {
        var gm = GameManager.Instance;
        if (gm is not { GameState: GameState.GameOver })
        {
            _overSince = -1;
            return;
        }
        if (_overSince < 0)
            _overSince = Time.timeAsDouble;
        if (Time.timeAsDouble - _overSince < PauseAfterGame)
            return;
        _overSince = double.MaxValue;
        run.Scene.RequestAttractGame();
        gm.RestartGame(0.2f);
    }

    /// <summary>Ends the demo: the start screen it began on is built again at the end of this frame, out of the sandbox.</summary>
    public void Stop()
    {
        if (!_running)
            return;
        _running = false;
        _player = null;
        _idle = 0f;
        var runtime = EngineRuntime.Current;
        runtime.Audio.Silenced = false;
        runtime.Input.PointerReachesUI = true;
        run.Scene.RequestStartScreen();
        SceneManager.LoadScene(Fairway.Game.Scenes.MainScene.Name);
    }
}
