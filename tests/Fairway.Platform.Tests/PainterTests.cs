using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Platform.Tests;

/// <summary>Shapes are painted only near where they lie: their soft edges must come out whole, and a shape past the picture's edge must not fail.</summary>
public sealed class PainterTests
{
    private static float AlphaAt(Func<Painter, Painter> paint, int x, int y)
        => paint(new Painter(32, 32)).ToTexture("test").GetPixel(x, y).a;

    public static TheoryData<string, int, int, float> Edges => new()
    {
        // shape, pixel, its cover (alpha): inside, the soft edge on the far side of the box, outside
        { "circle", 16, 16, 1f },
        { "circle", 26, 16, 0.5f },           // its centre lies exactly on the rim, at the box's right edge
        { "circle", 27, 16, 0f },
        { "ring", 16, 26, 1f },
        { "ring", 16, 28, 0.5f },             // the outer rim, at the top of its box
        { "ring", 16, 16, 0f },               // the hole
        { "line", 20, 14, 1f },
        { "line", 20, 17, 0.5f },
        { "roundedRect", 8, 8, 1f },
        { "roundedRect", 20, 10, 0.5f },      // the right side
        { "polygon", 10, 5, 1f },
        { "polygon", 30, 5, 0.5f },           // half the 4 x 4 samples of the right edge's pixel
        { "polygon", 31, 5, 0f },
        { "offPicture", 0, 0, 1f },           // a disc round a corner, mostly outside
        { "offPicture", 31, 31, 0f },
    };

    private static Painter Paint(Painter p, string shape) => shape switch
    {
        "circle" => p.Circle(16.5f, 16.5f, 10f, Color.white),
        "ring" => p.Ring(16.5f, 16.5f, 10f, 4f, Color.white),
        "line" => p.Line(4.5f, 14.5f, 28.5f, 14.5f, 6f, Color.white),
        "roundedRect" => p.RoundedRect(2f, 2f, 20.5f, 20f, 3f, Color.white),
        "polygon" => p.Polygon(Color.white, new Vector2(2f, 2f), new Vector2(30.5f, 2f), new Vector2(30.5f, 9f), new Vector2(2f, 9f)),
        "offPicture" => p.Circle(-3f, -3f, 12f, Color.white),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void A_shape_paints_its_inside_and_its_soft_edge_and_nothing_beyond(string shape, int x, int y, float alpha)
        => Assert.Equal(alpha, AlphaAt(p => Paint(p, shape), x, y), 2);
}
