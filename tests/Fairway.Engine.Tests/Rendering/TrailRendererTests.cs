/*
 * Tests how a trail renderer records, ages and draws the points its object passes through. The
 * constructor loads a scene with a camera and a ball whose trail lasts half a second, and Fly
 * moves the ball and steps the host once per frame. Tests then read the points back from the
 * trail, oldest first, or the widths and colours the recording device last received. Expected
 * numbers rest on 60 frames per second.
 */
using Fairway.Engine.Hosting;

namespace Fairway.Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class TrailRendererTests : IDisposable
{
    private readonly RecordingGraphicsDevice _device = new();
    private readonly HeadlessHost _host;
    private TrailRenderer _trail = null!;

    public TrailRendererTests()
    {
        _host = new HeadlessHost(new HeadlessOptions { Seed = 1, Graphics = _device });
        _host.Load("s", () =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 0f, -10f);
            cam.orthographicSize = 20f;
            _trail = new GameObject("ball").AddComponent<TrailRenderer>();
            _trail.time = 0.5f;
        });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Moves the ball right by the step every frame for the given frames.</summary>
    private void Fly(int frames, float step)
    {
        for (int i = 0; i < frames; i++)
        {
            // Moves before stepping, so the first recorded point lies one step from the origin:
            // with step 0.5 the points are 0.5, 1.0, 1.5 and so on.
            _trail.transform.position += new Vector3(step, 0f, 0f);
            _host.Step();
        }
    }

    [Fact]
    public void Points_are_recorded_once_a_frame_and_expire_after_time_seconds_of_game_time()
    {
        // 0.51 s is 30.6 frames at 60 fps: a point made in frame n is gone in frame n + 31.
        _trail.time = 0.51f;
        Fly(10, 0.5f);
        Assert.Equal(10, _trail.positionCount);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), _trail.GetPosition(0));
        Assert.Equal(new Vector3(5f, 0f, 0f), _trail.GetPosition(9));

        _host.Step(20); // frame 30, resting: no new points
        Assert.Equal(10, _trail.positionCount);
        _host.Step(2);  // frame 32: the point of frame 1 is gone
        Assert.Equal(9, _trail.positionCount);
        Assert.Equal(new Vector3(1f, 0f, 0f), _trail.GetPosition(0));
        // The point of frame 9 goes in frame 40 (9 + 31), which leaves that of frame 10 until
        // frame 41.
        _host.Step(8);  // frame 40
        Assert.Equal(1, _trail.positionCount);
        _host.Step();
        Assert.Equal(0, _trail.positionCount);
    }

    [Fact]
    public void Game_time_standing_still_keeps_the_trail()
    {
        Fly(5, 0.5f);
        Time.timeScale = 0f;
        // 120 frames would be 2 s of running time, four times the trail's 0.5 s, so points aged by
        // anything but game time would be gone.
        _host.Step(120);
        Assert.Equal(5, _trail.positionCount);
    }

    [Fact]
    public void Moves_shorter_than_minVertexDistance_add_no_point()
    {
        _trail.minVertexDistance = 0.25f;
        Fly(10, 0.1f);
        // Points at 0.1, then each time the ball is at least 0.25 past the last: 0.4, 0.7, 1.0.
        Assert.Equal(4, _trail.positionCount);
    }

    [Fact]
    public void Setting_time_to_zero_clears_the_trail_at_once_and_records_nothing_more()
    {
        Fly(6, 0.5f);
        _trail.time = 0f;
        Assert.Equal(0, _trail.positionCount);
        Fly(3, 0.5f);
        Assert.Equal(0, _trail.positionCount);

        _trail.time = 1f;
        // The ball also moved while time was zero; a count of 3 shows that those moves were not
        // stored up.
        Fly(3, 0.5f);
        Assert.Equal(3, _trail.positionCount);
    }

    [Fact]
    public void Width_and_colour_run_from_start_at_the_head_to_end_at_the_tail_along_the_length()
    {
        _trail.startWidth = 1f;
        _trail.endWidth = 0f;
        _trail.widthMultiplier = 0.5f;
        _trail.startColor = Color.white;
        _trail.endColor = Color.clear;
        Fly(5, 1f); // points 1 … 5 along x: 4 units long

        var w = _device.LastTrailWidths;
        // Width follows distance: the second point is 1 of 4 units from the tail, so 1/4 of
        // startWidth 1 times the multiplier 0.5 gives 0.125.
        Assert.Equal(new[] { 0f, 0.125f, 0.25f, 0.375f, 0.5f }, w); // tail first, head last
        Assert.Equal(Color.white, _device.LastTrailColors[^1]);
        Assert.Equal(0f, _device.LastTrailColors[0].a);
    }

    [Fact]
    public void A_full_trail_drops_its_oldest_point_for_the_newest()
    {
        // Six frames last 0.1 s, far below 10 s, so points can be lost here to the capacity but
        // not to age.
        _trail.time = 10f;
        _trail.capacity = 4;
        Fly(6, 1f);
        Assert.Equal(4, _trail.positionCount);
        Assert.Equal(new Vector3(3f, 0f, 0f), _trail.GetPosition(0));
        Assert.Equal(new Vector3(6f, 0f, 0f), _trail.GetPosition(3));
    }
}
