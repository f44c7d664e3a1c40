using Fairway.Engine;
using Tarvo;

/// <summary>
/// Where games that are not the player's own are played: the demo behind the start screen and
/// the replay of the best game. Inside it the preferences write into a layer that is dropped on
/// the way out (coins, bests, the daily best, awards, counts of games and prompts all read back
/// as they were), the run's counts of holes and shots are put back, and the services that would
/// show an ad, a prompt or a notice, report a score or keep a recording stand aside.
/// </summary>
public sealed class GameSandbox
{
    private readonly GameRun _run;
    private int _holes;
    private int _shots;

    internal GameSandbox(GameRun run) => _run = run;

    /// <summary>A game that is not the player's is being played.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Opens the sandbox; everything written from now on is dropped by <see cref="Leave"/>.</summary>
    /// <exception cref="InvalidOperationException">It is already open.</exception>
    public void Enter()
    {
        if (IsActive)
            throw new InvalidOperationException("the game sandbox is already open");
        EngineRuntime.Current.Prefs.EnterSandbox();
        _holes = _run.Stats.HolesSunk;
        _shots = _run.Stats.Shots;
        IsActive = true;
    }

    /// <summary>Drops what the sandbox held and puts back what the services show from the store; nothing when it is not open.</summary>
    public void Leave()
    {
        if (!IsActive)
            return;
        IsActive = false;
        EngineRuntime.Current.Prefs.LeaveSandbox();
        _run.Stats.HolesSunk = _holes;
        _run.Stats.Shots = _shots;
        // The services that keep a value in hand read it from the store again.
        ScoreManager.Instance?.Reset();
        CoinManager.Instance?.Reset();
    }
}
