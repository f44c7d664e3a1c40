using Fairway.Engine;
using Fairway.Platform;

/// <summary>
/// Pausing from the player's side: the pause button, the P key and the pad's Start (or what the
/// player bound to pause) pause a game in play, and the pause card shows while the game is
/// paused, with Resume (the same keys too, the focus on it), Restart and Settings. The
/// game pauses itself when the window loses the focus; the card then waits for the player.
/// <para>
/// P does something only while a game is played or paused: on the start and game-over screens
/// it does nothing, and over a dialog the keys never reach the game at all. With the settings
/// card open over the pause card, P waits until it is closed.
/// </para>
/// </summary>
public class PauseController : MonoBehaviour
{
    public GameObject pauseBtn = null!;
    public GameObject pauseUI = null!;
    public GameObject settingsUI = null!;
    public UIManager ui = null!;

    /// <summary>The restart's question. Set in the scene.</summary>
    public IAlertDialogs dialogs = null!;

    /// <summary>The run, whose current game a restart gives up. Set in the scene.</summary>
    public GameRun run = null!;

    public string restartTitle = "Restart";
    public string restartMessage = "Give up this game and start a new one?";
    public string restartYes = "Restart";
    public string restartNo = "Cancel";

    // The restart was confirmed: the scene reloads in a moment, and nothing may resume meanwhile.
    private bool _restarting;

    protected override void OnEnable() => GameManager.GameStateChanged += GameManager_GameStateChanged;

    protected override void OnDisable() => GameManager.GameStateChanged -= GameManager_GameStateChanged;

    protected override void Update()
    {
        if (run.PlayControls.Down(ControlAction.Pause))
            TogglePause();
    }

    public void PauseGame()
    {
        if (!_restarting)
            GameManager.Instance?.PauseGame();
    }

    public void ResumeGame()
    {
        if (!_restarting)
            GameManager.Instance?.ResumeGame();
    }

    /// <summary>What P does: pause a game in play, resume a paused one (unless the settings card is over it).</summary>
    public void TogglePause()
    {
        var gm = GameManager.Instance;
        if (gm is null || _restarting)
            return;
        if (gm.GameState == GameState.Playing)
            gm.PauseGame();
        else if (gm.GameState == GameState.Paused && !Fader.IsShown(settingsUI))
            gm.ResumeGame();
    }

    /// <summary>Asks before giving the game up; "Restart" counts it (when a stroke was taken) and starts a new one.</summary>
    public void RestartGame()
    {
        if (_restarting || GameManager.Instance is not { GameState: GameState.Paused })
            return;
        var dialog = dialogs.ShowTwoButtonAlert(restartTitle, restartMessage, restartYes, restartNo);
        if (dialog is null)
            return;
        dialog.OnComplete += OnRestartAnswered;
    }

    private void OnRestartAnswered(int index)
    {
        var gm = GameManager.Instance;
        if (index != 0 || _restarting || gm is not { GameState: GameState.Paused })
            return;
        _restarting = true;
        run.CurrentGame?.GiveUp();
        Fader.Set(pauseUI, false);
        gm.RestartGame(0.2f);
    }

    public void ShowSettingsUI() => ui.ShowSettingsUI();

    public void GameManager_GameStateChanged(GameState newState, GameState oldState)
    {
        if (newState == GameState.Paused)
            Fader.Set(pauseUI, true);
        else if (oldState == GameState.Paused)
        {
            Fader.Set(pauseUI, false);
            ui.HideSettingsUI();
        }
    }
}
