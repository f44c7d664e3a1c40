using Fairway.Engine.Hosting;

namespace Fairway.Engine.Tests.Rendering;

/// <summary>A blur over a still world is drawn once a card and shown again; anything that could change the picture draws it anew.</summary>
[Collection(EngineCollection.Name)]
public sealed class BlurEffectTests : IDisposable
{
    private readonly RecordingGraphicsDevice _device = new();
    private readonly HeadlessHost _host;
    private BlurEffect _blur = null!;

    public BlurEffectTests()
    {
        _host = new HeadlessHost(new HeadlessOptions { Seed = 1, Graphics = _device });
        _host.Load("s", () =>
        {
            var go = new GameObject("cam");
            go.transform.position = new Vector3(0f, 0f, -10f);
            go.AddComponent<Camera>().orthographicSize = 10f;
            _blur = go.AddComponent<BlurEffect>();
            _blur.enabled = false;
            var ball = new GameObject("ball");
            ball.AddComponent<SpriteRenderer>().sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        });
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>How the next frame shows the world: "drawn" (the camera's renderers) or "kept N" (the picture of card N).</summary>
    private string NextFrame()
    {
        _device.Clear();
        _host.Step();
        var frame = _device.LastFrame();
        if (frame.FirstOrDefault(c => c.StartsWith("kept blur of card ", StringComparison.Ordinal)) is { } kept)
        {
            Assert.DoesNotContain("sprite ball", frame);
            return "kept " + kept["kept blur of card ".Length..];
        }
        Assert.Contains("sprite ball", frame);
        return "drawn";
    }

    [Fact]
    public void A_card_over_a_still_world_draws_it_once_and_shows_the_same_picture_after()
    {
        _blur.worldStill = true;
        _blur.enabled = true;
        int card = _blur.Card;
        Assert.Equal(["drawn", $"kept {card}", $"kept {card}"], new[] { NextFrame(), NextFrame(), NextFrame() });
    }

    [Fact]
    public void The_world_is_drawn_anew_when_the_picture_could_differ()
    {
        _blur.worldStill = true;
        _blur.enabled = true;
        NextFrame();
        Assert.StartsWith("kept", NextFrame());

        // Another card: the blur switched off and on again.
        _blur.enabled = false;
        Assert.Equal("drawn", NextFrame());
        _blur.enabled = true;
        Assert.Equal("drawn", NextFrame());
        Assert.Equal($"kept {_blur.Card}", NextFrame());

        // Another radius.
        _blur.radius *= 2f;
        Assert.Equal("drawn", NextFrame());
        Assert.StartsWith("kept", NextFrame());

        // The world moves again: every frame is drawn, and nothing old is shown when it stops again.
        _blur.worldStill = false;
        Assert.Equal(["drawn", "drawn"], new[] { NextFrame(), NextFrame() });
        _blur.worldStill = true;
        Assert.Equal(["drawn", $"kept {_blur.Card}"], new[] { NextFrame(), NextFrame() });
    }

    [Fact]
    public void A_blur_over_a_world_in_motion_is_drawn_every_frame()
    {
        _blur.enabled = true;
        Assert.Equal(["drawn", "drawn", "drawn"], new[] { NextFrame(), NextFrame(), NextFrame() });
    }
}
