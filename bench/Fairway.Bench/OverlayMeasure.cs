using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Game;
using Fairway.Game.Harness;
using Fairway.Platform;

namespace Fairway.Bench;

/// <summary>
/// What the platform's cards cost a frame: the scene "Main" headless with the ball resting on
/// its tee, first with nothing open, then with the exit dialog idle on screen, the leaderboard
/// panel (ten scores) and the achievements panel. Prints µs a frame (median and mean) and managed
/// bytes a frame for each; steady frames must allocate nothing.
/// </summary>
public static class OverlayMeasure
{
    public static int Run(int frames)
    {
        using var game = new HeadlessGame().Start();
        var host = game.Host;
        var platform = game.Platform;
        host.Step(240);                                       // past every start, the sign-in and the first rest
        for (int i = 0; i < 10; i++)
            platform.GameServices.ReportScore(10 + i * 7, "High Score");
        platform.GameServices.UnlockAchievement("25 LEVEL");
        // The notice goes after 90 frames; the rest lets tiered compilation finish, which
        // here takes tens of thousands of frames (the first ones run five to ten times slower).
        host.Step(60_000);

        using var sampler = Environment.GetEnvironmentVariable("ALLOC_SAMPLE") == "1" ? new AllocSampler() : null;
        Console.WriteLine($"scene Main headless, the ball resting, {frames} frames each:");
        // Twice round: the first round's cards run their code for the first time.
        for (int round = 1; round <= 2; round++)
        {
            Console.WriteLine($" round {round}");
            Measure(host, frames, "nothing open", () => { });
            Measure(host, frames, "exit dialog", () => platform.Dialogs.ShowTwoButtonAlert("Exit Game", "Are you sure you want to exit?", "Yes", "No"));
            Measure(host, frames, "leaderboard", platform.GameServices.ShowLeaderboardUI);
            Measure(host, frames, "achievements", platform.GameServices.ShowAchievementsUI);
        }
        if (sampler is not null)
        {
            foreach (var (t, n) in sampler.ByType.OrderByDescending(kv => kv.Value).Take(8))
                Console.WriteLine($"  sampled {n,5} x {t}");
        }
        return 0;
    }

    private static void Measure(HeadlessHost host, int frames, string what, Action open)
    {
        open();
        host.Step(30);                                            // past the fade-in
        SteadyFrames.Measure(host, frames, what);
        // Close what was opened, as the player would, with the back key's own path.
        var overlays = host.Runtime.Services.Get<PlatformServices>().Overlays;
        while (overlays.IsOpen)
        {
            host.Input.TapKey(KeyCode.Escape);
            host.Step(2);
        }
        host.Step(5);
    }
}
