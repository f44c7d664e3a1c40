using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Recording;
using Tarvo;

namespace Fairway.Game.Replay;

/// <summary>
/// Records the game played on this scene as it is played, frame by frame as the game itself saw
/// it: each frame's game time and its input after the interface took its part. It streams the
/// frames into the best game's file beside the kept one (BEST.part), so a long game costs no
/// memory and a frame no garbage. At game over a game that beats the kept one takes its place
/// whole, in one rename; any other is thrown away, and the kept one was never touched.
/// </summary>
public sealed class GameRecorder : MonoBehaviour
{
    private readonly float[] _waitedLengths = new float[BestGameRecording.WaitedLengthsKept];
    private int _waited;
    private RunRecordingWriter? _writer;
    private bool _over;
    private int _holesAtStart;
    private int _shotsAtStart;
    private int _controlsAtStart;
    private int _scaleAtStart;

    /// <summary>The run: its counts, its sandbox, the course built and the best game kept. Set in the scene.</summary>
    public GameRun run = null!;

    /// <summary>Frames written of the game under way.</summary>
    public int FramesRecorded => _writer?.FrameCount ?? 0;

    protected override void OnEnable() => GameManager.GameStateChanged += OnGameStateChanged;

    protected override void OnDisable() => GameManager.GameStateChanged -= OnGameStateChanged;

    protected override void OnDestroy() => Discard();

    protected override void OnApplicationQuit() => Discard();

    protected override void Update()
    {
        if (_over)
            return;
        if (_writer is null)
        {
            // The start screen: how long its frames were, until the game begins.
            if (_waited < _waitedLengths.Length)
                _waitedLengths[_waited] = Time.deltaTime;
            _waited++;
            return;
        }
        // The replay plays with the bindings and the UI scale the game began with: a game whose
        // keys or size changed on the way (on the pause card's settings) could not play back alike.
        if (run.Controls.Version != _controlsAtStart || run.Access.UiScalePercent != _scaleAtStart)
        {
            Debug.LogWarning("the controls or the UI scale changed during this game: it is not recorded further, and the best game kept stays");
            Discard();
            return;
        }
        if (_writer.FrameCount >= BestGame.MaxFrames)
        {
            Debug.LogWarning($"this game is longer than the {BestGame.MaxFrames} frames a recording keeps; it is not recorded further");
            Discard();
            return;
        }
        // A frame that stood still for a pause goes unrecorded: it had no game time and the
        // ball took nothing from it, so the replay plays on as if the pause had never been
        // (a replay cannot pause, nobody there could resume it).
        if (GameManager.Instance is { FrameStoodStill: true })
            return;
        var input = EngineRuntime.Current.Input;
        var seen = input.Current;
        seen.primaryDown = input.PrimaryDown;
        seen.primaryUp = input.PrimaryUp;
        seen.primaryHeld = input.PrimaryHeld;
        _writer.Write(new RecordedFrame(Time.deltaTime, seen));
    }

    private void OnGameStateChanged(GameState now, GameState was)
    {
        if (now == GameState.Playing && was == GameState.Prepare && _writer is null && !_over)
            Begin();
        else if (now == GameState.GameOver && _writer is not null)
            End();
    }

    private void Begin()
    {
        _over = true;
        if (run.Sandbox.IsActive || run.BestGame.FilePath is not { } path || run.Scene.BuiltFrom is not { } built)
            return;
        var runtime = EngineRuntime.Current;
        var header = BestGameRecording.Header(runtime.App.Version, built, runtime.Random.Capture(), runtime.PhysicsAccumulator, _waited,
            _waitedLengths.AsSpan(0, Math.Min(_waited, _waitedLengths.Length)), run.Scene.DailyDate,
            CharacterManager.Instance?.SelectedCharacter.Key ?? "", run.Controls, run.Access.UiScalePercent);
        try
        {
            _writer = RunRecordingWriter.Create(path, header, BestGameRecording.LateSettings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"this game cannot be recorded in {path}: {e.Message}");
            return;
        }
        _over = false;
        _holesAtStart = run.Stats.HolesSunk;
        _shotsAtStart = run.Stats.Shots;
        _controlsAtStart = run.Controls.Version;
        _scaleAtStart = run.Access.UiScalePercent;
    }

    private void End()
    {
        var writer = _writer!;
        _writer = null;
        _over = true;
        int score = ScoreManager.Instance?.Score ?? 0;
        if (score < 1 || score <= run.BestGame.KeptScore)
        {
            Throw(writer);
            return;
        }
        try
        {
            writer.SetLate("score", score);
            writer.SetLate("holes", Math.Max(0, run.Stats.HolesSunk - _holesAtStart));
            writer.SetLate("shots", Math.Max(0, run.Stats.Shots - _shotsAtStart));
            writer.Complete();
            run.BestGame.Replaced();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"the best game ({score} holes) cannot be kept in {writer.Target}: {e.Message}; the one kept before stays");
            Throw(writer);
        }
    }

    private void Discard()
    {
        if (_writer is { } writer)
        {
            _writer = null;
            Throw(writer);
        }
        _over = true;
    }

    private static void Throw(RunRecordingWriter writer)
    {
        writer.Dispose();
        try
        {
            if (writer.PartPath is { } part && File.Exists(part))
                File.Delete(part);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind, it is replaced by the next game's recording.
        }
    }
}
