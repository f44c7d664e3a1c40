using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Game;
using Fairway.Game.Harness;

namespace Fairway.Bench;

/// <summary>
/// What aiming with the keys and a gamepad costs a frame: the scene "Main" headless with the ball
/// resting on its tee, first with nobody at the controls, then with the keys' arrow shown and
/// idle, with Left held (the aim sweeping round), with the stick held still, and with the stick
/// going round and round. Prints µs a frame (median and mean) and managed bytes a frame for each;
/// steady frames must allocate nothing.
/// </summary>
public static class KeyAimMeasure
{
    public static int Run(int frames)
    {
        using var game = new HeadlessGame(new HeadlessGameOptions { Ads = false, Tune = gm => gm.minWindForce = gm.maxWindForce = 0f }).Start();
        var host = game.Host;
        host.Step(240);                                       // past every start, the sign-in and the first rest
        // Tiered compilation settles over tens of thousands of frames (the first run several times slower).
        host.Step(30_000);
        var ball = GameObject.FindWithTag("Player")!.GetComponent<PlayerController>()!;

        Console.WriteLine($"scene Main headless, the ball resting, {frames} frames each:");
        for (int round = 1; round <= 2; round++)
        {
            Console.WriteLine($" round {round}");
            Measure(host, frames, "no aim", null);
            host.Input.TapKey(KeyCode.Space);
            host.Step(2);
            if (!ball.keyAiming)
                throw new InvalidOperationException("Space did not show the keys' aim");
            Measure(host, frames, "aim shown", null);
            host.Input.KeyDown(KeyCode.LeftArrow);
            Measure(host, frames, "Left held", null);
            host.Input.KeyUp(KeyCode.LeftArrow);
            host.Input.LeftStick(new Vector2(-0.6f, -0.4f));
            Measure(host, frames, "stick still", null);
            Measure(host, frames, "stick going round", i =>
            {
                float a = i * 0.05f;
                host.Input.LeftStick(new Vector2(0.8f * MathF.Cos(a), 0.8f * MathF.Sin(a)));
            });
            host.Input.LeftStick(Vector2.zero);
            host.Step(2);
            if (!ball.keyAiming || ball.hitcount != 5)
                throw new InvalidOperationException("the aim was put away or a shot went while measuring");
            // Put the aim away for the next round: a press of the mouse takes it over, and its release off the ball is a short putt.
            var at = Camera.main!.WorldToScreenPoint(ball.transform.position);
            host.Input.Press(at);
            host.Step();
            host.Input.Release(at);
            host.Step();
            host.StepUntil(() => ball.canDrag && !ball.keyAiming && ball.GetComponent<Rigidbody2D>()!.velocity.magnitude < 0.01f, 600);
            host.Step(30);
            ball.hitcount = 5;
        }
        return 0;
    }

    private static void Measure(HeadlessHost host, int frames, string what, Action<int>? beforeFrame)
    {
        host.Step(30);
        SteadyFrames.Measure(host, frames, what, beforeFrame);
    }
}
