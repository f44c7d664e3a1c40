using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Recording;
using Tarvo;

namespace Fairway.Game.Replay;

/// <summary>
/// Plays the best game back on its own scene, in the game sandbox: every frame runs with its
/// recorded length and the game gets the recorded input, while the player's input is ignored
/// but for Escape (or the pad's B), which ends the replay. The interface is out of the pointer's
/// reach, so the recorded presses only ever reach the game, as they did. Once every recorded
/// frame has played, the player has the pointer back: the replay ends on a card of its own whose
/// Back (or Escape) brings the start screen back as it was.
/// </summary>
public sealed class BestGamePlayer : MonoBehaviour, IInputFilter
{
    public BestGameRecording recording = null!;

    /// <summary>The run, which knows the replay is on screen and plans the scene it returns to. Set in the scene.</summary>
    public GameRun run = null!;

    private ReplayInput _frames = null!;
    private Func<float, float> _length = null!;
    private Func<float, float>? _hostLength;
    private int _waitedToPlay;
    private int _waitedPlayed;
    private bool _began;
    private bool _hold;
    private bool _stopping;
    private double _endedAt = -1;
    private InputFrame _last;

    /// <summary>Starts watching the best game: its own scene is built next. False when no recording is there to watch.</summary>
    public static bool Watch(GameRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (run.BestGame.Recording is not { } kept || run.Sandbox.IsActive)
            return false;
        run.Scene.StartScreen = run.Scene.BuiltFrom;
        run.Scene.RequestWatch(kept);
        SceneManager.LoadScene(Fairway.Game.Scenes.MainScene.Name);
        return true;
    }

    /// <summary>The replay has played every recorded frame.</summary>
    public bool Ended => _endedAt >= 0;

    protected override void Awake()
    {
        _frames = new ReplayInput(recording.Run);
        _length = Length;
        _waitedToPlay = recording.BeganAtOnce ? 0 : recording.WaitedLengths.Count;
    }

    protected override void OnEnable()
    {
        run.Watching = this;
        var runtime = EngineRuntime.Current;
        runtime.Input.AddFilter(this);
        runtime.Input.PointerReachesUI = false;
        // Whatever set each frame's length before (a replay of the whole run) has it again after.
        _hostLength = runtime.FrameLength;
        runtime.FrameLength = _length;
        WearRecordedSkin();
        // The keys did what the bindings of then said, and what lay over the ball at the size of then.
        run.ReplayControls = recording.Controls;
        runtime.UI.Scale = recording.UiScale / 100f;
    }

    protected override void OnDisable()
    {
        if (run.Watching == this)
            run.Watching = null;
        var runtime = EngineRuntime.Current;
        runtime.Input.RemoveFilter(this);
        runtime.Input.PointerReachesUI = true;
        if (runtime.FrameLength == _length)
            runtime.FrameLength = _hostLength;
        run.ReplayControls = null;
        run.ApplyAccess(runtime);
    }

    protected override void Update()
    {
        if (_began && _frames.Remaining == 0 && !Ended)
        {
            _endedAt = Time.unscaledTimeAsDouble;
            // A game the player ended from a menu ends here too: its frames are all there were.
            var gm = GameManager.Instance;
            if (gm is { GameState: GameState.Playing })
                gm.GameOver();
            int score = ScoreManager.Instance?.Score ?? 0;
            if (score != recording.Score)
                Debug.LogWarning($"the replay of the best game ended on {score} holes, and the game had {recording.Score}: it did not play as recorded");
            // The end card's Back is the player's to press.
            EngineRuntime.Current.Input.PointerReachesUI = true;
        }
    }

    /// <summary>Ends the replay: the start screen it began on is built again, out of the sandbox.</summary>
    public void Stop()
    {
        if (_stopping)
            return;
        _stopping = true;
        run.Scene.RequestStartScreen();
        SceneManager.LoadScene(Fairway.Game.Scenes.MainScene.Name);
    }

    // Each frame's length comes before its input: both are the recording's next frame.
    private float Length(float host)
    {
        // A game paused by someone else (time scale 0) holds the replay where it is.
        _hold = Time.timeScale == 0f;
        if (_hold || _stopping)
            return host;
        if (_waitedPlayed < _waitedToPlay)
            return recording.WaitedLengths[_waitedPlayed];
        return _frames.Remaining > 0 ? _frames.NextDeltaTime : host;
    }

    void IInputFilter.Filter(ref InputFrame frame)
    {
        var raw = EngineRuntime.Current.Input.Raw;
        // Escape ends it, and so does the pad's back button for a player with a pad in hand.
        if (raw.keysUp.Contains(KeyCode.Escape) || (run.MenuKeys && raw.pad.buttonsUp.Contains(GamepadButton.East)))
            Stop();
        if (_stopping || _hold)
        {
            frame = Held();
            return;
        }
        if (_waitedPlayed < _waitedToPlay)
        {
            _waitedPlayed++;
            frame = new InputFrame { pointer = _last.pointer };
            return;
        }
        if (!_began)
            Begin();
        if (Ended)
            return;                     // the player's own input, for the end card
        if (_frames.Remaining == 0)
        {
            frame = new InputFrame { pointer = _last.pointer };
            return;
        }
        var recorded = _frames.Poll(0, default);
        // Escape is the watcher's key; the game's own back key is not played, nor the pad's
        // (its B, unless the game was played with B bound to an action of play).
        recorded.keysDown.Remove(KeyCode.Escape);
        recorded.keysUp.Remove(KeyCode.Escape);
        recorded.keysHeld.Remove(KeyCode.Escape);
        if (!recording.Controls.Uses(GamepadButton.East))
        {
            recorded.pad.buttonsDown.Remove(GamepadButton.East);
            recorded.pad.buttonsUp.Remove(GamepadButton.East);
            recorded.pad.buttonsHeld.Remove(GamepadButton.East);
        }
        frame = recorded;
        _last = recorded;
    }

    /// <summary>The last input held as it was, without its edges: a press in progress stays a press.</summary>
    private InputFrame Held() => new()
    {
        pointer = _last.pointer,
        primaryHeld = !_stopping && _last.primaryHeld,
        keysHeld = _stopping ? default : _last.keysHeld,
    };

    private void Begin()
    {
        _began = true;
        if (recording.BeganAtOnce)
            return;
        // Where the game began from the start screen: the streams and the step rhythm it had then.
        var runtime = EngineRuntime.Current;
        runtime.Random.Restore(recording.Began);
        runtime.PhysicsAccumulator = recording.Accumulator;
        GameManager.Instance!.StartGame();
    }

    /// <summary>The ball wears the skin the game was played with, while it is still one of the skins (in the sandbox, so the selection stays).</summary>
    private void WearRecordedSkin()
    {
        if (CharacterManager.Instance is not { } skins)
            return;
        int i = Array.FindIndex(skins.characters, c => c.Key == recording.Skin);
        if (i >= 0 && run.Sandbox.IsActive)
            PlayerPrefs.SetInt(CharacterManager.CURRENT_CHARACTER_KEY, i);
    }
}
