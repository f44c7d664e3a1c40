namespace Fairway.Engine.Raylib.Tests;

public sealed class WindowIconTests
{
    [Fact]
    public void The_icon_is_a_rounded_green_tile_with_the_flag_above_the_ball_top_row_first()
    {
        var icon = WindowIcon.Paint();
        Color32 At(int x, int rowFromTop) => icon[rowFromTop * WindowIcon.Size + x];
        Assert.Equal(WindowIcon.Size * WindowIcon.Size, icon.Length);
        Assert.Equal(0, At(0, 0).a);                       // rounded corner
        Assert.True(At(6, 32).g > At(6, 32).r);            // green tile at the left edge
        var cloth = At(44, 64 - 50);                       // the pennant, near the top
        Assert.True(cloth.r > 200 && cloth.g < 120, $"pennant pixel {cloth}");
        var ball = At(24, 64 - 26);                        // the ball, below it
        Assert.True(ball.r > 200 && ball.g > 200 && ball.b > 200 && ball.a == 255, $"ball pixel {ball}");
    }
}
