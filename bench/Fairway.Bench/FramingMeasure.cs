using Fairway.Engine;
using Fairway.Game.Harness;

namespace Fairway.Bench;

/// <summary>
/// Whether the course is framed where the player can see it: autoplay games on seeds 1 to
/// <c>seeds</c>, <c>holes</c> holes each (strokes enough that no game ends first), and for every
/// hole, once the camera has settled on it, whether its cup or its tee lies under the ad banner
/// or a box of the game screen's HUD (the holes, the best, the wind, the pause button, the
/// coins, the strokes, the daily pill); and for every rest of the ball, whether the ball lies
/// under one. A thing is under a box when their rectangles in view pixels overlap. Prints the
/// counts and the worst cases.
/// </summary>
public static class FramingMeasure
{
    private static readonly HashSet<string> Boxes = new(StringComparer.Ordinal)
    {
        "scoreBack", "score", "scoreCaption", "bestBox", "windBox", "pauseBtn", "coinBox", "strokeBox", "dailyCourseLabel", "bannerAd",
    };

    private sealed class Tally
    {
        public int Holes, CupsCovered, TeesCovered, Rests, RestsCovered;
        public readonly Dictionary<string, int> ByBox = new(StringComparer.Ordinal);
        public readonly List<string> Worst = new();
        public float LowestCupBottom, HighestSurface = float.MaxValue;

        public void Hit(string what, string box, int seed, int hole)
        {
            ByBox[box] = ByBox.GetValueOrDefault(box) + 1;
            if (Worst.Count < 12)
                Worst.Add($"seed {seed} hole {hole}: {what} under {box}");
        }
    }

    public static int Run(int seeds, int holes)
    {
        var tally = new Tally();
        for (int seed = 1; seed <= seeds; seed++)
            Play(seed, holes, tally);
        Console.WriteLine($"{seeds} seeds x {holes} holes: {tally.Holes} holes, {tally.Rests} rests of the ball");
        Console.WriteLine($"  cups under the banner or a HUD box:  {tally.CupsCovered} of {tally.Holes}");
        Console.WriteLine($"  tees under the banner or a HUD box:  {tally.TeesCovered} of {tally.Holes}");
        Console.WriteLine($"  balls at rest under one:            {tally.RestsCovered} of {tally.Rests}");
        Console.WriteLine($"  lowest cup bottom {tally.LowestCupBottom:0} px from the top (the banner starts at 664); highest ground {tally.HighestSurface:0} px");
        foreach (var (box, n) in tally.ByBox.OrderByDescending(kv => kv.Value))
            Console.WriteLine($"  under {box}: {n}");
        foreach (string w in tally.Worst)
            Console.WriteLine("  " + w);
        return 0;
    }

    private static void Play(int seed, int holes, Tally tally)
    {
        using var game = new HeadlessGame(new HeadlessGameOptions
        {
            Seed = seed,
            DataFolder = false,
            // Strokes enough for every hole asked: the game never ends on the way.
            Tune = gm => gm.numberOfStroke = 10_000,
        });
        var runtime = game.Runtime;
        game.Start();
        GameComposer.Autoplay(runtime, game.Run, 1);
        var nodes = new List<UINodeInfo>();
        int checkedHole = 0;
        bool wasResting = true;
        for (int frame = 0; frame < holes * 3000 && game.Run.Stats.HolesSunk < holes; frame++)
        {
            runtime.RunFrame(1f / 30f);
            if (GameManager.Instance is not { GameState: GameState.Playing } gm)
                continue;
            var mover = Camera.main!.GetComponent<CameraFollow>()!;
            var pc = gm.playerController;
            if (mover.isMoving)
            {
                wasResting = true;
                continue;
            }
            int hole = game.Run.Stats.HolesSunk + 1;
            nodes.Clear();
            runtime.UI.ListShownNodes(nodes);
            if (hole != checkedHole && pc.canDrag)
            {
                checkedHole = hole;
                tally.Holes++;
                var holder = GameObject.FindWithTag("GroundGenerator")!.GetComponent<GroundManager>()!;
                PlaneGen g = holder.currentGround == 1
                    ? GameObject.FindWithTag("Ground1")!.GetComponent<PlaneGen1>()!
                    : GameObject.FindWithTag("Ground2")!.GetComponent<PlaneGen2>()!;
                Vector3 at = g.transform.position;
                int s = g.startHolePoint, m = g.middlePoint, e = g.endHolePoint;
                var cup = Pixels(g.vertices[s] + at, g.vertices[e] + at, g.vertices[m] + at);
                tally.LowestCupBottom = MathF.Max(tally.LowestCupBottom, cup.yMax);
                for (int i = 0; i < g.endPoint; i++)
                    tally.HighestSurface = MathF.Min(tally.HighestSurface, Pixels(g.vertices[i] + at, g.vertices[i] + at, g.vertices[i] + at).y);
                if (Under(cup, nodes) is { } box)
                {
                    tally.CupsCovered++;
                    tally.Hit("the cup", box, seed, hole);
                }
                if (Under(Ball(pc.transform.position), nodes) is { } teeBox)
                {
                    tally.TeesCovered++;
                    tally.Hit("the tee", teeBox, seed, hole);
                }
            }
            bool resting = pc.canDrag;
            if (resting && !wasResting)
            {
                tally.Rests++;
                if (Under(Ball(pc.transform.position), nodes) is { } box)
                {
                    tally.RestsCovered++;
                    tally.Hit("the ball at rest", box, seed, hole);
                }
            }
            wasResting = resting;
        }
    }

    /// <summary>The rectangle in view pixels from the top left that holds the world points.</summary>
    private static Rect Pixels(Vector3 a, Vector3 b, Vector3 c)
    {
        var cam = Camera.main!;
        Vector3 p = cam.WorldToScreenPoint(a), q = cam.WorldToScreenPoint(b), r = cam.WorldToScreenPoint(c);
        float minX = MathF.Min(p.x, MathF.Min(q.x, r.x)), maxX = MathF.Max(p.x, MathF.Max(q.x, r.x));
        float minY = MathF.Min(p.y, MathF.Min(q.y, r.y)), maxY = MathF.Max(p.y, MathF.Max(q.y, r.y));
        return new Rect(minX, Screen.LogicalHeight - maxY, maxX - minX, maxY - minY);
    }

    private static Rect Ball(Vector3 centre)
    {
        const float r = 0.35f;
        return Pixels(centre + new Vector3(-r, -r, 0f), centre + new Vector3(r, r, 0f), centre);
    }

    private static string? Under(Rect thing, List<UINodeInfo> nodes)
    {
        foreach (var n in nodes)
        {
            if (Boxes.Contains(n.Name) && n.Rect.Overlaps(thing))
                return n.Name;
        }
        return null;
    }
}
