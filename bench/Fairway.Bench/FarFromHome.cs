/*
 * Plays one headless game through the autoplayer at 30 simulated frames a second and sorts what
 * each frame shows into two Window tallies by the hole in play; holes between the two stretches
 * feed neither. After each RunFrame the loop compares the game's running totals with the copies it
 * kept and books the differences, so the bookkeeping has to follow the frame it describes. Row
 * then prints both tallies side by side, with Ratio and Percent covering stretches where nothing
 * was counted.
 */
using System.Diagnostics;
using System.Globalization;
using Fairway.Engine;
using Fairway.Game;
using Fairway.Game.Autoplay;
using Fairway.Game.Harness;

namespace Fairway.Bench;

/// <summary>
/// Whether the thousandth hole plays like the first: one autoplay game on seed 1, kept going
/// for as many holes as asked, with the autoplayer's figures taken over the first holes and
/// over the last ones before the end, side by side. Far from the first tee float positions
/// would coarsen, and the same shots would stop doing what their plans said; the figures show
/// whether they do.
/// </summary>
public static class FarFromHome
{
    /// <summary>Figures over one stretch of holes.</summary>
    private sealed class Window
    {
        /// <summary>
        /// Hole numbers count from 1 and both ends are inclusive.
        /// </summary>
        public int FirstHole, LastHole;
        /// <summary>
        /// Unmoved and Inside are subsets of Shots, and RestsMoving of Rests, which is what lets
        /// the report give them as percentages.
        /// </summary>
        public int Holes, Shots, Unmoved, Rests, RestsMoving, Inside;
        public long Frames, PhysicsTicks, PhysicsSteps;
        public double MaxAbsX, MaxAbsY, WallSeconds;
        public int Misses, Safest;
    }

    // A rest declared while the ball moves faster than this, in world units per second, was declared too soon.
    private const float MovingSpeed = 0.05f;
    // A shot whose ball rests again this close to where it was struck left it where it was.
    private const float SamePlace = 0.05f;

    /// <summary>
    /// Returns 0 only when the holes asked for were all sunk without a script error, otherwise 1. A
    /// quit request ends the loop early, and the figures gathered so far are still printed.
    /// </summary>
    public static int Run(int holes, int window)
    {
        if (holes < 1 || window < 1 || window > holes)
            throw new ArgumentOutOfRangeException(nameof(window), $"far-from-home needs 1 <= window <= holes, got {window} and {holes}");
        using var game = new HeadlessGame(new HeadlessGameOptions { SkipStart = false, DataFolder = false });
        var runtime = game.Runtime;
        var run = game.Run;
        // Planning stays on this thread, so the wall seconds of a stretch include it.
        var auto = new AutoplayInput(run.Stats, new NoInput(), planOffThread: false);
        runtime.Input.Source = auto;
        game.Start();
        AutoplayDirector.Create(run, 1);
        var profile = new FrameProfile();
        runtime.Profile = profile;

        var first = new Window { FirstHole = 1, LastHole = window };
        // With 1000 holes and a window of 100 this covers holes 901 to 1000.
        var last = new Window { FirstHole = holes - window + 1, LastHole = holes };
        int groundMask = 1 << LayerMask.NameToLayer(GameSetup.GroundLayer);
        float dt = 1f / 30f;

        int shots = 0, sunk = 0, misses = 0, safest = 0;
        bool hadShot = false, wasResting = true;
        Vector2 struckFrom = default;
        int struckOnHole = -1;
        double maxAbsX = 0;
        var clock = Stopwatch.StartNew();
        double wallAtWindow = 0;
        long frame = 0;
        while (run.Stats.HolesSunk < holes && !runtime.App.QuitRequested)
        {
            // The profile's counters run on over the whole game, so one frame's share is the
            // difference across RunFrame.
            long physicsBefore = profile.PhysicsTicks, stepsBefore = profile.PhysicsSteps;
            runtime.RunFrame(dt);
            frame++;
            int hole = run.Stats.HolesSunk + 1; // the hole being played
            // The first stretch is tested before the last, so a hole in both counts only in the
            // first: with 10 holes and a window of 6, the last stretch starts at 5, yet holes 5
            // and 6 go to the first.
            var w = hole <= first.LastHole ? first : hole >= last.FirstHole ? last : null;
            var ballObject = GameObject.FindWithTag("Player");
            if (ballObject is null)
                continue;
            var pc = ballObject.GetComponent<PlayerController>()!;
            var body = ballObject.GetComponent<Rigidbody2D>()!;
            Vector2 p = ballObject.transform.position;
            // Taken on holes outside both stretches too, for the summary line.
            maxAbsX = Math.Max(maxAbsX, Math.Abs(p.x));

            if (w is not null)
            {
                w.Frames++;
                w.PhysicsTicks += profile.PhysicsTicks - physicsBefore;
                w.PhysicsSteps += profile.PhysicsSteps - stepsBefore;
                w.MaxAbsX = Math.Max(w.MaxAbsX, Math.Abs(p.x));
                w.MaxAbsY = Math.Max(w.MaxAbsY, Math.Abs(p.y));
            }
            if (run.Stats.HolesSunk != sunk)
            {
                // The hole just sunk belongs to the window it was played in.
                var done = sunk + 1 <= first.LastHole ? first : sunk + 1 >= last.FirstHole ? last : null;
                // The old value of sunk names the finished hole, because w already belongs to the
                // next one: when HolesSunk goes from 99 to 100, hole is 101 but the hole booked
                // here is 100.
                if (done is not null)
                    done.Holes++;
                sunk = run.Stats.HolesSunk;
                if (sunk == first.LastHole)
                    first.WallSeconds = clock.Elapsed.TotalSeconds;
                // The last stretch's clock starts when the hole before it is sunk. If the window
                // spans the whole game that would be hole 0, which never matches, and the start
                // stays at 0 seconds.
                if (sunk == last.FirstHole - 1)
                    wallAtWindow = clock.Elapsed.TotalSeconds;
            }
            if (run.Stats.Shots != shots)
            {
                shots = run.Stats.Shots;
                if (w is not null)
                {
                    w.Shots++;
                    // The shot's force acts in the next physics step: the ball still stands where it was struck.
                    if (hadShot && struckOnHole == hole && (p - struckFrom).magnitude < SamePlace)
                        w.Unmoved++;
                    // A resting ball touches the ground at its full radius, so the test circle has
                    // half of it and finds ground only when the ball has sunk in noticeably.
                    if (Physics2D.OverlapCircle(p, Fairway.Game.Art.GameArt.BallRadius * 0.5f, groundMask) is not null)
                        w.Inside++;
                }
                hadShot = true;
                // A shot is judged unmoved when the next one is struck from the same spot on the
                // same hole, so the shot that sinks the ball is never compared.
                struckFrom = p;
                struckOnHole = hole;
            }
            bool resting = pc.enabled && pc.canDrag;
            // Only the change from moving to resting counts, not each frame at rest; wasResting
            // starts true so that the opening position is not taken for a rest.
            if (resting && !wasResting && w is not null)
            {
                w.Rests++;
                if (body.velocity.magnitude > MovingSpeed)
                    w.RestsMoving++;
            }
            wasResting = resting;
            // Both totals only grow through the game, so the increase since the last look goes to
            // the stretch in play.
            if (auto.Misses != misses || auto.SafestShots != safest)
            {
                if (w is not null)
                {
                    w.Misses += auto.Misses - misses;
                    w.Safest += auto.SafestShots - safest;
                }
                misses = auto.Misses;
                safest = auto.SafestShots;
            }
        }
        last.WallSeconds = clock.Elapsed.TotalSeconds - wallAtWindow;

        var origin = GameObject.FindWithTag("GroundGenerator")?.GetComponent<CourseOrigin>();
        Console.WriteLine($"far from home, seed 1, one autoplay game: {run.Stats.HolesSunk} holes, {run.Stats.Shots} shots, "
            + $"{frame} frames ({frame / 30.0 / 3600.0:0.0} h of play) in {clock.Elapsed.TotalSeconds:0} s"
            + (run.Stats.GamesPlayed > 0 ? $"; the game ended at hole {run.Stats.HolesSunk + 1}" : ""));
        Console.WriteLine($"  distance from the first tee {origin?.distance ?? 0:N1} units; the ball's |x| never above {maxAbsX:0.0}; "
            + $"{auto.Misses} misses learnt from, {auto.SafestShots} safest shots; {runtime.ErrorCount} script errors");
        string Head(Window x) => $"holes {x.FirstHole:N0}-{x.LastHole:N0}";
        Console.WriteLine($"  {"",-40} {Head(first),18} {Head(last),20}");
        Row("holes sunk", first, last, x => x.Holes.ToString(CultureInfo.InvariantCulture));
        Row("shots a hole", first, last, x => Ratio(x.Shots, x.Holes).ToString("0.000", CultureInfo.InvariantCulture));
        Row("shots that leave the ball where it was", first, last, x => Percent(x.Unmoved, x.Shots));
        Row("rest declared while moving", first, last, x => Percent(x.RestsMoving, x.Rests));
        Row("balls inside the ground (at a shot)", first, last, x => Percent(x.Inside, x.Shots));
        Row("misses learnt from / safest shots", first, last, x => $"{x.Misses} / {x.Safest}");
        Row("ball's largest |x|, |y|", first, last, x => $"{x.MaxAbsX:0.0}, {x.MaxAbsY:0.0}");
        Row("physics µs a frame", first, last, x => (FrameProfile.ToMicroseconds(x.PhysicsTicks) / Math.Max(1, x.Frames)).ToString("0.00", CultureInfo.InvariantCulture));
        // Divides by physics steps where the row above divides by frames, which tells a dearer
        // step from more steps a frame.
        Row("physics µs a step", first, last, x => (FrameProfile.ToMicroseconds(x.PhysicsTicks) / Math.Max(1, x.PhysicsSteps)).ToString("0.00", CultureInfo.InvariantCulture));
        Row("frames, wall seconds (with planning)", first, last, x => $"{x.Frames:N0}, {x.WallSeconds:0}");
        return run.Stats.HolesSunk >= holes && runtime.ErrorCount == 0 ? 0 : 1;
    }

    /// <summary>
    /// The column widths match those of the heading line, so change them together.
    /// </summary>
    private static void Row(string name, Window a, Window b, Func<Window, string> value)
        => Console.WriteLine($"  {name,-40} {value(a),18} {value(b),20}");

    private static double Ratio(int n, int d) => d == 0 ? 0 : n / (double)d;

    /// <summary>
    /// Shows the count beside the share, as 3 of 40 gives 7.5 % (3), and a dash when there was
    /// nothing to divide by.
    /// </summary>
    private static string Percent(int n, int d) => d == 0 ? "-" : $"{100.0 * n / d:0.0} % ({n})";
}
