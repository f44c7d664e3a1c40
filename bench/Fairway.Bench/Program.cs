/*
 * Routes the command line: a first argument that exactly matches a mode name, case included,
 * starts that measure and makes its result the process's exit code. The numbers after the name are
 * positional, and each one left out takes the default written beside it. With no arguments, or a
 * first one that matches no mode, control falls through to BenchmarkDotNet with the arguments
 * untouched.
 */
using BenchmarkDotNet.Running;

namespace Fairway.Bench;

/// <summary>
/// Benchmarks of the engine and the game. `dotnet run -c Release --project bench/Fairway.Bench -- --filter '*'`
/// runs every BenchmarkDotNet benchmark; see bench/README.md for the headless runs.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "whole-game")
            return WholeGameRun.Run(args.Length > 1 ? int.Parse(args[1]) : 27_000);
        if (args.Length > 0 && args[0] == "soak")
            return SoakRun.Run(args.Length > 1 ? int.Parse(args[1]) : 1_000_000, args.Length > 2 ? int.Parse(args[2]) : 1);
        // TryParse lets the frame count be left out before the flag: in "screens --window" the
        // second argument is not a number, so 10,000 frames are run, and the flag is found
        // wherever it stands.
        if (args.Length > 0 && args[0] == "screens")
            return ScreensMeasure.Run(args.Length > 1 && int.TryParse(args[1], out int n) ? n : 10_000, args.Contains("--window"));
        if (args.Length > 0 && args[0] == "recorder")
            return RecorderMeasure.Run(args.Length > 1 ? int.Parse(args[1]) : 900);
        if (args.Length > 0 && args[0] == "gif")
            return GifMeasure.Run(args.Length > 1 ? int.Parse(args[1]) : 3);
        if (args.Length > 0 && args[0] == "overlays")
            return OverlayMeasure.Run(args.Length > 1 ? int.Parse(args[1]) : 20_000);
        if (args.Length > 0 && args[0] == "far-from-home")
            return FarFromHome.Run(args.Length > 1 ? int.Parse(args[1]) : 10_000, args.Length > 2 ? int.Parse(args[2]) : 250);
        if (args.Length > 0 && args[0] == "display")
            return DisplayMeasure.Run(args.Length > 1 ? int.Parse(args[1]) : 600);
        if (args.Length > 0 && args[0] == "startup")
            return StartupMeasure.Run(args.Length > 1 ? int.Parse(args[1]) : 3);
        if (args.Length > 0 && args[0] == "cost")
            return CostMeasure.Run(args[1..]);
        if (args.Length > 0 && args[0] == "key-aim")
            return KeyAimMeasure.Run(args.Length > 1 ? int.Parse(args[1]) : 20_000);
        if (args.Length > 0 && args[0] == "large-inputs")
            return LargeInputsMeasure.Run(args[1..]);
        if (args.Length > 0 && args[0] == "stats-kills")
            return StatsKillsMeasure.Run(args.Length > 1 ? int.Parse(args[1]) : 1_000, args.Length > 2 ? args[2] : null);
        if (args.Length > 0 && args[0] == "framing")
            return FramingMeasure.Run(args.Length > 1 ? int.Parse(args[1]) : 20, args.Length > 2 ? int.Parse(args[2]) : 50);
        // Everything from the fourth argument on is a seed, so naming seeds means giving shots and
        // rounds first: "plan 30 3 7 8" plays seeds 7 and 8, while "plan 5" plays 5 shots in 3
        // rounds on seeds 1, 2 and 3.
        if (args.Length > 0 && args[0] == "plan")
            return PlanMeasure.Run(args.Length > 1 ? int.Parse(args[1]) : 30, args.Length > 2 ? int.Parse(args[2]) : 3,
                args.Length > 3 ? args[3..].Select(int.Parse).ToArray() : [1, 2, 3]);
        if (args.Length > 0 && args[0] == "plan-game")
            return PlanGameMeasure.Run(args.Length > 1 ? int.Parse(args[1]) : 6_000, args.Length > 2 ? int.Parse(args[2]) : 3,
                args.Length > 3 ? args[3..].Select(int.Parse).ToArray() : [1, 2, 3]);
        if (args.Length > 0 && args[0] == "golf-loop")
            return GolfLoopMeasure.Run(args.Length > 1 ? int.Parse(args[1]) : 60_000);
        // The switcher reads options such as --filter itself, so the array must reach it whole.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
