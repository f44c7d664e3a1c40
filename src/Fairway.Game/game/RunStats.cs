/// <summary>Counts over a whole run of the program, across games and scene reloads, for the run report.</summary>
public static class RunStats
{
    /// <summary>Holes sunk in every game of this run.</summary>
    public static int HolesSunk { get; set; }

    /// <summary>Shots taken in every game of this run.</summary>
    public static int Shots { get; set; }

    /// <summary>Games that reached game over.</summary>
    public static int GamesPlayed { get; set; }

    internal static void Reset()
    {
        HolesSunk = 0;
        Shots = 0;
        GamesPlayed = 0;
    }
}
