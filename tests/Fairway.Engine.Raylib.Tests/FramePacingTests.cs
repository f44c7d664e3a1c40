namespace Fairway.Engine.Raylib.Tests;

public sealed class FramePacingTests
{
    [Theory]
    // target fps, monitor Hz -> frame seconds, vertical sync
    [InlineData(30, 60, 1 / 30.0, true)]    // every frame shows for two refreshes
    [InlineData(60, 60, 1 / 60.0, true)]
    [InlineData(120, 60, 1 / 120.0, true)]  // the monitor caps it; sync costs nothing
    [InlineData(45, 60, 1 / 45.0, false)]   // sync would pull 45 down to 30
    [InlineData(30, 144, 1 / 30.0, false)]
    [InlineData(-1, 144, 1 / 144.0, true)]  // the monitor's own rate
    [InlineData(-1, 0, 1 / 60.0, true)]     // no rate reported (Xvfb): assume 60
    [InlineData(30, 0, 1 / 30.0, true)]
    public void The_frame_time_follows_the_game_and_sync_stays_on_where_it_cannot_slow_it(int target, int refresh, double seconds, bool vsync)
    {
        var pacing = FramePacing.For(target, refresh);
        Assert.Equal(seconds, pacing.FrameSeconds, 9);
        Assert.Equal(vsync, pacing.VSync);
    }
}
