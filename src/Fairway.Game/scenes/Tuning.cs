using Fairway.Engine;
using Fairway.Game.Art;
using Tarvo;

namespace Fairway.Game.Scenes;

/// <summary>
/// Every value of play the golf scene gives its components, in one table: the game
/// controller's settings, the ball's body, the camera and its framing, the wind indicator, the music, the daily
/// gift and the ads. The components' own defaults are only what a component does without a
/// scene; the scene applies these in <see cref="Apply(GameManager)"/> and its builders read the
/// rest from here, and every text that states a rule (the house ads) is written from them. The
/// look of the particles and the layout of the screens stay with their builders.
/// </summary>
public static class Tuning
{
    // --- The game controller (GameManager) ---

    /// <summary>Depth of the ground body. The first surface point lies at half of it, so a shallow body keeps the course near the origin where float positions are finest.</summary>
    public const int GroundDepth = 100;

    /// <summary>Strokes at the start of a game.</summary>
    public const int Strokes = 5;

    /// <summary>Strokes added for each hole sunk.</summary>
    public const int StrokesPerHole = 3;

    /// <summary>
    /// Shot strength per world unit of pull. A drive across the whole view (about 28 m/s) takes a
    /// pull of some 28 units, a good third of the window: a long, easy drag, and short putts have
    /// room to be gentle.
    /// </summary>
    public const float Force = 50f;

    /// <summary>The wind drawn for a hole, in world units per second squared: from a breeze to a gale.</summary>
    public const float MinWindForce = 0.5f, MaxWindForce = 3f;

    /// <summary>The wind indicator's shaft: a unit of wind is one arrow-head long, so a gale reads at a glance.</summary>
    public const float WindShaftPerUnit = 1.2f;

    /// <summary>How far below the cup's bottom the flag stands: in it.</summary>
    public const float FlagBelowCup = 0f;

    /// <summary>The aiming arrow while a shot can be taken, and while it cannot.</summary>
    public static readonly Color ArrowReady = Color.FromHex("#FFFFFFE6"), ArrowWaiting = Color.FromHex("#E0604F99");

    // --- The ball ---

    /// <summary>The ball's radius in world units; its art is drawn to it, and it fits twice into the 2-unit cup.</summary>
    public const float BallRadius = GameArt.BallRadius;

    /// <summary>The ball's mass in kilograms (world units are metres).</summary>
    public const float BallMass = 1f;

    /// <summary>Light air drag and spin decay on the ball; the grass itself is the rolling resistance.</summary>
    public const float BallDrag = 0.05f, BallAngularDrag = 0.2f;

    /// <summary>Seconds the ball's trail lasts, and its width at the ball in world units.</summary>
    public const float TrailSeconds = 0.5f, TrailWidth = 0.45f;

    // --- The camera and the sound ---

    /// <summary>Half the view height in world units: the whole segment and its cup stay in view once the camera settles.</summary>
    public const float OrthographicSize = 22f;

    /// <summary>
    /// The band of the view the camera keeps every hole in, in pixels of the 1280 x 720 view left
    /// free at its bottom and its top: the ad banner's strip with a little air above it, and the
    /// game screen's boxes (<see cref="Screens.HudDepth"/>) with a little air under them. No cup,
    /// tee or resting ball is ever under the banner or a box.
    /// </summary>
    public const float FrameBottomPixels = Fairway.Platform.HouseAds.BannerHeight + 28f, FrameTopPixels = Screens.HudDepth + 14f;

    /// <summary>The music's volume under the effects, 0 to 1.</summary>
    public const float MusicVolume = 0.45f;

    // --- The daily gift and the ads ---

    /// <summary>Hours between two daily gifts.</summary>
    public const int GiftHours = 6;

    /// <summary>The coins a gift can hold, both included.</summary>
    public const int GiftMinCoins = 20, GiftMaxCoins = 50;

    /// <summary>Game overs from one interstitial ad to the next.</summary>
    public const int GamesPerInterstitial = 3;

    /// <summary>Coins the ad for coins gives.</summary>
    public const int AdCoins = 50;

    /// <summary>Gives the game controller the scene's tuning.</summary>
    public static void Apply(GameManager gm)
    {
        ArgumentNullException.ThrowIfNull(gm);
        gm.len = GroundDepth;
        gm.numberOfStroke = Strokes;
        gm.strokeAdd = StrokesPerHole;
        gm.force = Force;
        gm.minWindForce = MinWindForce;
        gm.maxWindForce = MaxWindForce;
        gm.bodyXscale = WindShaftPerUnit;
        gm.checkPointBelow = FlagBelowCup;
        gm.isMoving = ArrowReady;
        gm.isNotMoving = ArrowWaiting;
    }

    /// <summary>Gives the camera the band of the view it frames the course in.</summary>
    public static void Apply(CameraFollow camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.frameBottom = FrameBottomPixels;
        camera.frameTop = FrameTopPixels;
    }

    /// <summary>Gives the daily gift its wait and its coins.</summary>
    public static void Apply(DailyRewardController gift)
    {
        ArgumentNullException.ThrowIfNull(gift);
        gift.rewardIntervalHours = GiftHours;
        gift.rewardIntervalMinutes = 0;
        gift.rewardIntervalSeconds = 0;
        gift.minRewardValue = GiftMinCoins;
        gift.maxRewardValue = GiftMaxCoins;
    }

    /// <summary>Gives the ads their rhythm and their coins.</summary>
    public static void Apply(AdDisplayer ads)
    {
        ArgumentNullException.ThrowIfNull(ads);
        ads.gamesPerInterstitial = GamesPerInterstitial;
        ads.rewardedCoins = AdCoins;
    }
}
