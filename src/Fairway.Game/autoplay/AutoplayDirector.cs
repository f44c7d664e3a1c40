using Fairway.Engine;

namespace Fairway.Game.Autoplay;

/// <summary>
/// Runs games one after another for the autoplayer: starts a game that waits on the start
/// screen, restarts after each game over, and ends the run once the games asked for are played.
/// It lives across scene reloads and acts in game time only, so a recorded autoplay run replays
/// with it exactly.
/// </summary>
public sealed class AutoplayDirector : MonoBehaviour
{
    /// <summary>Games to play before the run ends; 0 plays on until the frame limit.</summary>
    public int games = 1;

    /// <summary>Seconds of game time looking at the game-over screen before the next game.</summary>
    public float pauseAfterGame = 1.5f;

    /// <summary>The run, which counts the games played.</summary>
    public GameRun run = null!;

    private double _overSince = -1;

    /// <summary>Adds the director to the running engine; it survives every scene load from here on.</summary>
    public static AutoplayDirector Create(GameRun run, int games)
    {
        var go = new GameObject("AutoplayDirector");
        var director = go.AddComponent<AutoplayDirector>();
        director.run = run;
        director.games = games;
        DontDestroyOnLoad(go);
        return director;
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null)
            return;
        switch (gm.GameState)
        {
            case GameState.Prepare:
                // The start screen's play button, pressed at once.
                gm.StartGame();
                break;
            case GameState.GameOver:
                if (_overSince < 0)
                    _overSince = Time.timeAsDouble;
                if (Time.timeAsDouble - _overSince < pauseAfterGame)
                    break;
                _overSince = -1;
                if (games > 0 && run.Stats.GamesPlayed >= games)
                    Application.Quit();
                else
                    gm.RestartGame(0.2f);
                break;
            default:
                _overSince = -1;
                break;
        }
    }
}
