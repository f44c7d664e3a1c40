using Fairway.Engine;

/// <summary>
/// The wind of each hole: drawn when the segment carrying the hole is built. Half the holes are
/// calm; the rest blow left or right with a strength evenly spread over minWindForce … maxWindForce.
/// </summary>
public static class Wind
{
    /// <summary>Draws a new wind into <c>windForce</c>; a positive value blows to the left.</summary>
    public static void GenerateWind(GameManager gm)
    {
        var rng = RandomStreams.Wind;
        int a = rng.Range(0, 2);
        int b = rng.Range(0, 2);
        if (b == 1)
            gm.windForce = 0f;
        else if (a == 1)
            gm.windForce = -rng.Range(gm.minWindForce, gm.maxWindForce);
        else
            gm.windForce = rng.Range(gm.minWindForce, gm.maxWindForce);
    }
}
