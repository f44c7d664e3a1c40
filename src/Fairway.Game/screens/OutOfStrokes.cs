using Fairway.Engine;

/// <summary>
/// "OUT OF STROKES" over the course once the ball comes to rest with no stroke left, so the
/// two seconds before the game-over card are not two seconds of nothing: it stays until the card
/// comes. The demo behind the start screen never shows it.
/// </summary>
public sealed class OutOfStrokes : MonoBehaviour
{
    /// <summary>Game seconds the ball must have rested with no stroke left: a ball resting in the cup is sunk first.</summary>
    public const float RestSeconds = 0.2f;

    /// <summary>The label's node. Set in the scene.</summary>
    public GameObject label = null!;

    /// <summary>The cards a game ends on (the game-over card, a replay's end card): the label gives way to them. Set in the scene.</summary>
    public GameObject[] endCards = [];

    /// <summary>The run, whose demo shows nothing of this. Set in the scene.</summary>
    public GameRun run = null!;

    private float _restingFor;
    private bool _said;

    /// <summary>The label is meant to be seen now.</summary>
    public bool Showing => Fader.IsShown(label);

    protected override void Update()
    {
        var gm = GameManager.Instance;
        var ball = gm?.playerController;
        bool show = false;
        if (gm is not null && ball is not null && run.Demo is not { IsRunning: true } && ball.hitcount == 0)
        {
            var mover = Camera.main?.GetComponent<CameraFollow>();
            bool resting = gm.GameState == GameState.Playing && ball.canDrag && mover is { isMoving: false };
            _restingFor = resting ? _restingFor + Time.deltaTime : 0f;
            if (_restingFor >= RestSeconds)
                _said = true;
            show = _said && gm.GameState is GameState.Playing or GameState.GameOver && !AnEndCardShows();
        }
        if (Fader.IsShown(label) != show)
            Fader.Set(label, show);
    }

    private bool AnEndCardShows()
    {
        foreach (var card in endCards)
        {
            if (Fader.IsShown(card))
                return true;
        }
        return false;
    }
}
