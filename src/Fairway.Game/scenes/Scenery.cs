using Fairway.Engine;
using Fairway.Game.Art;

namespace Fairway.Game.Scenes;

/// <summary>
/// The golf scene's scenery: the themes a load may draw, the three background pieces in their
/// ring with the strips below them, and the theme painter that dresses the course.
/// </summary>
public static class Scenery
{
    /// <summary>How far below the camera the pictures' foot stands, world units: a little above the view's foot (22 below).</summary>
    public const float PictureDrop = 20f;

    /// <summary>Depth of the scenery: behind the course (z 5).</summary>
    public const float Depth = 800f;

    /// <summary>Draw order of the scenery, the sky painted in: first, under the falling particles and the course.</summary>
    public const int Order = -80;

    /// <summary>
    /// Half the height of the sky's gradient about the camera, world units: a little past the
    /// view's top and foot (22 from its middle). The pictures paint it in behind their scenery.
    /// </summary>
    public const float SkyHalfHeight = 1.1f * Tuning.OrthographicSize;

    /// <summary>Height of the strips below the pictures, world units: far past the view's foot.</summary>
    private const float StripHeight = 40f;

    /// <summary>The places and times of day a game may be played in.</summary>
    public static BackgroundType[] Themes(GameArt art) =>
    [
        new()
        {
            name = "Meadow Morning",
            backdrop = art.Meadow,
            backgroundColor = art.Meadow.Foot,
            groundColor = Color.FromHex("#4E9A3A"),
            grassColor = Color.FromHex("#3B7F2D"),
            effectFallingColor = new Color(1f, 1f, 1f, 0.55f),
            skyColor = art.Meadow.SkyTop,
            skyColor2 = art.Meadow.SkyFoot,
            ballColor = Color.white,
            trailColor = new Color(1f, 1f, 1f, 0.55f),
        },
        new()
        {
            name = "Desert Sunset",
            backdrop = art.Desert,
            backgroundColor = art.Desert.Foot,
            groundColor = Color.FromHex("#E3B061"),
            grassColor = Color.FromHex("#C58B42"),
            effectFallingColor = Color.FromHex("#FFE2B873"),
            skyColor = art.Desert.SkyTop,
            skyColor2 = art.Desert.SkyFoot,
            ballColor = Color.FromHex("#FFF1DC"),
            trailColor = Color.FromHex("#FFD8A88C"),
        },
        new()
        {
            name = "Snowy Night",
            backdrop = art.Snow,
            backgroundColor = art.Snow.Foot,
            groundColor = Color.FromHex("#EEF3FA"),
            grassColor = Color.FromHex("#AFC4E2"),
            effectFallingColor = new Color(1f, 1f, 1f, 0.85f),
            skyColor = art.Snow.SkyTop,
            skyColor2 = art.Snow.SkyFoot,
            ballColor = Color.FromHex("#E0EAFF"),
            trailColor = Color.FromHex("#CFE0FF80"),
        },
        new()
        {
            name = "Autumn Afternoon",
            backdrop = art.Autumn,
            backgroundColor = art.Autumn.Foot,
            groundColor = Color.FromHex("#9A8A3B"),
            grassColor = Color.FromHex("#77692A"),
            effectFallingColor = Color.FromHex("#E8782CD9"),
            skyColor = art.Autumn.SkyTop,
            skyColor2 = art.Autumn.SkyFoot,
            ballColor = Color.FromHex("#FFF0E0"),
            trailColor = Color.FromHex("#FFD2A08C"),
        },
    ];

    /// <summary>
    /// Builds the scenery: a root kept at a fixed height below the camera, with the three pieces
    /// side by side at x 0, one piece's width and two (the middle one mirrored, so every join is
    /// an edge meeting its own mirror), each with its strip below; then the ring and the painter.
    /// </summary>
    public static BackgroundGenerator Build(GameArt art, GameRun run, ParticleSystem fallingEffect, SpriteRenderer ball, TrailRenderer trail)
    {
        var root = new GameObject("Background");
        root.AddComponent<FollowCameraHeight>().offset = -PictureDrop;
        var pieces = new GameObject[3];
        var pictures = new SpriteRenderer[3];
        var strips = new SpriteRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            var piece = new GameObject("BackgroundPiece" + i);
            piece.transform.SetParent(root.transform, false);
            piece.transform.localPosition = new Vector3(i * BackGroundScrollerController.Range, 0f, Depth);
            if (i % 2 == 1)
                piece.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
            pictures[i] = piece.AddComponent<SpriteRenderer>();
            pictures[i].sortingOrder = Order;

            var strip = new GameObject("BackgroundStrip" + i);
            strip.transform.SetParent(piece.transform, false);
            // A hair wider and taller than needed, so neighbours and the picture's foot overlap with no gap.
            strip.transform.localPosition = new Vector3(0f, -StripHeight * 0.5f + 0.05f, 0f);
            strip.transform.localScale = new Vector3(BackGroundScrollerController.Range + 0.1f, StripHeight, 1f);
            strips[i] = strip.AddComponent<SpriteRenderer>();
            strips[i].sprite = art.Blank;
            strips[i].sortingOrder = Order;
            pieces[i] = piece;
        }
        root.AddComponent<BackGroundScrollerController>().backGround = pieces;

        var painter = new GameObject("BackgroundGenerator").AddComponent<BackgroundGenerator>();
        painter.run = run;
        painter.emptyBackground0 = pictures[0];
        painter.emptyBackground1 = pictures[1];
        painter.emptyBackground2 = pictures[2];
        painter.bottomBackGround0 = strips[0];
        painter.bottomBackGround1 = strips[1];
        painter.bottomBackGround2 = strips[2];
        painter.ground = art.Ground;
        painter.grass = art.Turf;
        painter.player = ball;
        painter.trailRender = trail;
        painter.fallingEffect = fallingEffect;
        painter.backgr = Themes(art);
        return painter;
    }
}
