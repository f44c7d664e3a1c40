/// <summary>The state of one game; Prepare, Playing, Paused and GameOver are entered.</summary>
public enum GameState
{
    Prepare = 0,
    Playing = 1,
    Paused = 2,
    PreGameOver = 3,
    GameOver = 4,
    Halt = 5,
}

/// <summary>What a change of the game state means to those who count games.</summary>
public static class GameStateChange
{
    /// <summary>
    /// A new game begins: Playing entered from anything but Paused. Coming back from a pause goes
    /// on with the same game, so nothing that counts games or resets a game's figures may run then.
    /// </summary>
    public static bool BeginsGame(GameState newState, GameState oldState)
        => newState == GameState.Playing && oldState != GameState.Paused;
}
