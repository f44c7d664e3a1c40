using Fairway.Engine;
using Fairway.Game.Art;
using Tarvo;

namespace Fairway.Game.Scenes;

/// <summary>
/// The golf scene "Main": every object, tag, layer, reference and value the game leaves to its
/// scene. Objects are created in the order their start steps must run: the camera first (it
/// fixes the segment width), then the services, the game controller, the ground holder and the
/// grounds, the ball and its arrows.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";

    // The values of play are in Tuning; these are the scene's own shorthands.
    private const float OrthographicSize = Tuning.OrthographicSize;
    private const int GroundDepth = Tuning.GroundDepth;

    // Draw order, back to front.
    private const int ParticleOrder = -50, FlagOrder = -5, GroundOrder = 0;
    private const int TrailOrder = 9, BallOrder = 10, ArrowOrder = 20, WindOrder = 30;

    /// <param name="tune">Changes to the tuning, made before the scene wakes; tests and variants use it.</param>
    public static void Build(GameArt art, GameRun run, Action<GameManager>? tune = null)
    {
        // Before anything draws from the random streams: which course this build plays.
        run.Scene.OnBuild();
        int playerLayer = LayerMask.NameToLayer(GameSetup.PlayerLayer);
        int groundLayer = LayerMask.NameToLayer(GameSetup.GroundLayer);

        // Camera, with the falling particles and the wind indicator riding along; the sky is
        // painted into the far scenery's pictures (Backdrops), which cover the view.
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = OrthographicSize;
        camera.backgroundColor = GameArt.SkyTop;
        // The aiming arrow stands at the pointer's world point, which lies at the camera's own
        // depth: the view must reach back to it.
        camera.nearClipPlane = -1f;
        var cameraFollow = cameraObject.AddComponent<CameraFollow>();
        Tuning.Apply(cameraFollow);

        float viewHeight = 2f * OrthographicSize;
        float viewWidth = viewHeight * Screen.width / Screen.height;

        var falling = Child(cameraObject, "FallingEffect", new Vector3(0f, OrthographicSize + 2f, 40f));
        var fallingEffect = falling.AddComponent<ParticleSystem>();
        ConfigureFalling(fallingEffect, art, viewWidth);

        var wind = Child(cameraObject, "WindIndicator", new Vector3(0f, OrthographicSize - 3f, 20f));
        wind.transform.localScale = new Vector3(2f, 2f, 1f);
        var windArrow = BuildWindIndicator(wind, art);

        // Services that outlive scene loads: the game's identity and the premium switch first,
        // since the others and the screens read them.
        // Each is handed the platform's services it uses and the parts of the run it follows.
        var platform = run.Platform;
        BuildAppInfo(platform);
        new GameObject("PremiumFeaturesManager").AddComponent<PremiumFeaturesManager>().platform = platform;
        new GameObject("ScoreManager").AddComponent<ScoreManager>().sandbox = run.Sandbox;
        BuildSoundManager(art);
        new GameObject("CoinManager").AddComponent<CoinManager>();
        SkinCatalog.Build(art);
        var gift = new GameObject("DailyRewardController").AddComponent<DailyRewardController>();
        Tuning.Apply(gift);
        gift.clock = platform.WallClock;
        var unlocker = new GameObject("AchievementUnlocker").AddComponent<AchievementUnlocker>();
        unlocker.achievements = AchievementUnlocker.LevelAchievements();
        unlocker.gameServices = platform.GameServices;
        unlocker.sandbox = run.Sandbox;
        var reporter = new GameObject("ScoreReporter").AddComponent<ScoreReporter>();
        reporter.gameServices = platform.GameServices;
        reporter.sandbox = run.Sandbox;
        new GameObject("ScreenshotSharer").AddComponent<ScreenshotSharer>().clips = platform.Clips;

        var ads = new GameObject("AdDisplayer").AddComponent<AdDisplayer>();
        Tuning.Apply(ads);
        ads.ads = platform.Advertising;
        ads.sandbox = run.Sandbox;
        var rating = new GameObject("RatingRequester").AddComponent<RatingRequester>();
        rating.review = platform.StoreReview;
        rating.clock = platform.WallClock;
        rating.sandbox = run.Sandbox;

        // The screen controller starts before the game controller: on a restarted scene the game
        // begins in the controller's own start, and its screen must not be covered by the start screen.
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.run = run;
        ui.gameServices = platform.GameServices;
        ui.notices = platform.Overlays;
        // Notices come under the game screen's boxes, not over the wind or the pause button.
        platform.Overlays.NoticeTop = Screens.HudDepth + 12f;
        // The game's figures follow every game from its first state change on.
        new GameObject("GameStats").AddComponent<GameStats>().run = run;

        // The game controller and its tuning.
        var gmObject = new GameObject("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        gm.run = run;
        Tuning.Apply(gm);
        gm.spriteMaterial = art.Ground;
        gm.groundLayer = 1 << groundLayer;
        gm.fallingEffect = fallingEffect;

        // The ground holder and the three grounds. Ground 1 waits out of sight until the first hand-over.
        var holderObject = new GameObject("GroundGenerator") { tag = "GroundGenerator" };
        var holder = holderObject.AddComponent<GroundManager>();
        holderObject.AddComponent<CourseOrigin>();
        cameraFollow.groundManager = holder;

        var ground1 = Ground("Ground1", new Vector3(0f, -10f * GroundDepth, 5f), groundLayer, art);
        ground1.AddComponent<PlaneGen1>().run = run;
        var ground2 = Ground("Ground2", new Vector3(0f, 0f, 5f), groundLayer, art);
        ground2.AddComponent<PlaneGen2>().run = run;
        var ground3 = Ground("Ground3", new Vector3(0f, -10f * GroundDepth, 10f), groundLayer, art);
        ground3.AddComponent<PlaneGen3>();
        holder.groundHolder1 = ground1;
        holder.groundHolder2 = ground2;

        // The flag stands in the cup: the marker goes to the bottom of each new cup.
        var flag = new GameObject("HoleFlag");
        var flagRenderer = flag.AddComponent<SpriteRenderer>();
        flagRenderer.sprite = art.Flag;
        flagRenderer.sortingOrder = FlagOrder;
        gm.holeCheckPoint = flag;

        // The ball, and the probe under it (made first so it moves before the ball reads it).
        var probe = new GameObject("GroundCheck");
        var groundProbe = probe.AddComponent<GroundProbe>();
        groundProbe.offset = new Vector3(0f, -GameArt.BallRadius, 0f);
        gm.checkGround = probe.transform;

        var ball = BuildBall(art, run, playerLayer, groundLayer);
        groundProbe.ball = ball.transform;
        gm.playerController = ball.GetComponent<PlayerController>()!;

        Scenery.Build(art, run, fallingEffect, ball.GetComponent<SpriteRenderer>()!, ball.GetComponent<TrailRenderer>()!);
        BuildArrows(gm, art);
        BuildBallMarker(art, ball.transform, camera);
        Screens.Build(ui, art, run, out var plusOne);
        windArrow.box = ui.windBox;
        BuildSinkCelebration(art, run, plusOne);
        var back = new GameObject("BackButton").AddComponent<AndroidBackButtonHandler>();
        back.dialogs = platform.Dialogs;
        back.app = platform.App;
        back.run = run;
        // The game is recorded as it is played; the demo waits behind the start screen; a replay plays its recording.
        new GameObject("GameRecorder").AddComponent<Replay.GameRecorder>().run = run;
        new GameObject("AttractMode").AddComponent<Autoplay.AttractMode>().run = run;
        if (run.Scene.WatchedRecording is { } watched)
        {
            var player = new GameObject("BestGamePlayer").AddComponent<Replay.BestGamePlayer>();
            player.recording = watched;
            player.run = run;
        }
        tune?.Invoke(gm);
    }

    /// <summary>The marker at the view's edge for a ball out of sight: a small ball and an arrow pointing at the real one.</summary>
    private static void BuildBallMarker(GameArt art, Transform ball, Camera camera)
    {
        var marker = new GameObject("BallMarker");
        marker.transform.position = new Vector3(0f, 0f, 5f);
        var shown = Child(marker, "Shown", Vector3.zero);
        // A dark halo under the small ball keeps it readable over the sky and over the score.
        var halo = Child(shown, "Halo", Vector3.zero);
        var haloSprite = halo.AddComponent<SpriteRenderer>();
        haloSprite.sprite = art.Ball;
        haloSprite.color = new Color(0.08f, 0.12f, 0.25f, 0.55f);
        haloSprite.sortingOrder = WindOrder - 1;
        halo.transform.localScale = new Vector3(2.6f, 2.6f, 1f);
        var disc = Child(shown, "Ball", Vector3.zero);
        var discSprite = disc.AddComponent<SpriteRenderer>();
        discSprite.sprite = art.Ball;
        discSprite.sortingOrder = WindOrder;
        // The small ball is the one the player plays with.
        ball.GetComponent<BallSkin>()!.marker = discSprite;
        disc.transform.localScale = new Vector3(1.3f, 1.3f, 1f);
        var pointer = Child(shown, "Pointer", Vector3.zero);
        // The head sprite points to -x; turned round, it points along the pointer's +x, at the ball.
        var head = Child(pointer, "Head", new Vector3(1.15f, 0f, 0f));
        head.transform.localRotation = Quaternion.Euler(0f, 0f, 180f);
        head.transform.localScale = new Vector3(0.45f, 0.45f, 1f);
        var headSprite = head.AddComponent<SpriteRenderer>();
        headSprite.sprite = art.ArrowHead;
        headSprite.color = new Color(1f, 0.85f, 0.3f);
        headSprite.sortingOrder = WindOrder;
        shown.SetActive(false);
        var m = marker.AddComponent<BallMarker>();
        m.ball = ball;
        m.view = camera;
        m.pointer = pointer.transform;
        m.shown = shown;
        // The marker's middle stands clear of the boxes at the top, its halo (15 px) too.
        m.topInset = (Tuning.FrameTopPixels + 12f) * 2f * OrthographicSize / Screen.LogicalHeight;
    }

    /// <summary>The burst of sparks out of a sunk cup and the "+1" over it.</summary>
    private static void BuildSinkCelebration(GameArt art, GameRun run, Text plusOne)
    {
        var go = new GameObject("SinkCelebration");
        go.transform.position = new Vector3(0f, 0f, 5f);
        var sparks = go.AddComponent<ParticleSystem>();
        var main = sparks.main;
        main.loop = false;
        main.playOnAwake = false;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.55f, 1.05f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(5f, 11f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.18f, 0.42f);
        main.startColor = new ParticleSystem.MinMaxGradient(Color.FromHex("#FFE27A"), Color.white);
        main.gravityModifier = 1.4f;
        main.maxParticles = 64;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        sparks.emission.enabled = false;
        sparks.shape.shapeType = ParticleSystemShapeType.Edge;
        sparks.shape.length = 1.6f;
        sparks.velocityOverLifetime.enabled = true;
        sparks.velocityOverLifetime.x = new ParticleSystem.MinMaxCurve(-3.5f, 3.5f);
        sparks.sharedMaterial = new Material { name = "Spark", mainTexture = art.Dot.texture };
        sparks.sortingOrder = ArrowOrder;
        var celebration = go.AddComponent<SinkCelebration>();
        celebration.sparks = sparks;
        celebration.plusOne = plusOne;
        celebration.run = run;
    }

    private static void BuildAppInfo(Fairway.Platform.PlatformServices platform)
    {
        var info = new GameObject("AppInfo").AddComponent<AppInfo>();
        // The links open through the platform's app services, and stored dates read in its clock's zone.
        info.app = platform.App;
        info.clock = platform.WallClock;
        // The game's identity, filled in for a release in GameIdentity.
        info.APP_NAME = GameIdentity.Name;
        info.BUNDLE_ID = GameIdentity.BundleId;
        info.APPSTORE_ID = GameIdentity.AppStoreId;
        info.FACEBOOK_ID = GameIdentity.FacebookPage;
        info.TWITTER_NAME = GameIdentity.TwitterName;
        info.SUPPORT_EMAIL = GameIdentity.SupportEmail;
        info.DESKTOP_STORE_LINK = GameIdentity.DesktopStoreLink;
    }


    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    private static GameObject Ground(string tag, Vector3 position, int layer, GameArt art)
    {
        var go = new GameObject(tag) { tag = tag, layer = layer };
        go.transform.position = position;
        go.AddComponent<GroundSkin>().turf = art.Turf;
        return go;
    }

    private static SoundManager BuildSoundManager(GameArt art)
    {
        var go = new GameObject("SoundManager");
        var sm = go.AddComponent<SoundManager>();
        sm.bgmSource = Child(go, "Music", Vector3.zero).AddComponent<AudioSource>();
        sm.bgmSource.volume = Tuning.MusicVolume;
        sm.sfxSource = Child(go, "Effects", Vector3.zero).AddComponent<AudioSource>();
        sm.specialSfxSource = Child(go, "SpecialEffects", Vector3.zero).AddComponent<AudioSource>();
        sm.background = new SoundManager.Sound { clip = art.Background };
        sm.button.clip = art.Button;
        sm.coin.clip = art.Coin;
        sm.gameOver.clip = art.GameOver;
        sm.tick.clip = art.Tick;
        sm.rewarded.clip = art.Rewarded;
        sm.unlock.clip = art.Unlock;
        sm.hit.clip = art.Hit;
        sm.win.clip = art.Win;
        return sm;
    }

    private static GameObject BuildBall(GameArt art, GameRun run, int playerLayer, int groundLayer)
    {
        var ball = new GameObject("Ball") { tag = "Player", layer = playerLayer };
        ball.transform.position = new Vector3(0f, 0f, 5f);
        var sprite = ball.AddComponent<SpriteRenderer>();
        sprite.sprite = art.Ball;
        sprite.sortingOrder = BallOrder;

        var body = ball.AddComponent<Rigidbody2D>();
        body.mass = Tuning.BallMass;
        body.gravityScale = 1f;
        body.angularDrag = Tuning.BallAngularDrag;
        body.drag = Tuning.BallDrag;
        body.collisionDetectionMode = CollisionDetectionMode2D.Continuous;

        var collider = ball.AddComponent<CircleCollider2D>();
        collider.radius = Tuning.BallRadius;
        collider.sharedMaterial = new PhysicsMaterial2D("Ball");

        var trail = ball.AddComponent<TrailRenderer>();
        trail.time = Tuning.TrailSeconds;
        trail.startWidth = Tuning.TrailWidth;
        trail.endWidth = 0f;
        trail.startColor = new Color(1f, 1f, 1f, 0.55f);
        trail.endColor = new Color(1f, 1f, 1f, 0f);
        trail.sortingOrder = TrailOrder;

        ball.AddComponent<RollingResistance>().groundLayer = 1 << groundLayer;
        ball.AddComponent<PlayerController>().run = run;
        ball.AddComponent<BallSkin>();
        return ball;
    }

    private static void BuildArrows(GameManager gm, GameArt art)
    {
        // The visible arrow stands at the press point and points the way the ball will fly:
        // its body grows away from the drag, and the head rides on the marker at the body's end.
        var drag = new GameObject("DragArrow");
        var bodyObject = Child(drag, "Body", Vector3.zero);
        bodyObject.transform.localScale = new Vector3(1f, 2f, 1f);
        var body = bodyObject.AddComponent<SpriteRenderer>();
        body.sprite = art.BarLeft;
        body.sortingOrder = ArrowOrder;
        var target = Child(bodyObject, "TargetArrow", new Vector3(-1f, 0f, 0f));
        var headObject = Child(drag, "Head", Vector3.zero);
        var head = headObject.AddComponent<SpriteRenderer>();
        head.sprite = art.ArrowHead;
        head.sortingOrder = ArrowOrder;
        gm.dragArrow = drag;
        gm.targetArrow = target;

        // The invisible arrow turns with the drag on the ball; its marker sits behind the drag,
        // so a shot flies away from the pull, like a slingshot.
        var invisible = new GameObject("InvisibleArrow");
        var targetIn = Child(invisible, "TargetInArrow", new Vector3(-1f, 0f, 0f));
        gm.inviArrow = invisible;
        gm.targetInArrow = targetIn;
    }

    private static WindArrow BuildWindIndicator(GameObject root, GameArt art)
    {
        var bodyObject = Child(root, "Body", Vector3.zero);
        var body = bodyObject.AddComponent<SpriteRenderer>();
        body.sprite = art.BarRight;
        body.color = new Color(1f, 1f, 1f, 0.85f);
        body.sortingOrder = WindOrder;
        var headObject = Child(root, "Head", Vector3.zero);
        var head = headObject.AddComponent<SpriteRenderer>();
        head.sprite = art.ArrowHead;
        head.color = new Color(1f, 1f, 1f, 0.95f);
        head.sortingOrder = WindOrder;

        // In the indicator's own frame the arrow points left; "WindRight" turns it round. The
        // head nudges forward and back so a strong wind reads at a glance.
        var animator = root.AddComponent<Animator>();
        animator.AddState("WindLeft", WindClip("WindLeft", 0f, headObject.transform));
        animator.AddState("WindRight", WindClip("WindRight", 180f, headObject.transform));
        var windArrow = root.AddComponent<WindArrow>();
        windArrow.body = bodyObject;
        windArrow.head = headObject;
        // A calm hole: a flag hanging limp where the arrow would be.
        // A little larger than the arrow and a little higher, clear of the box's caption.
        var calm = Child(root, "Calm", new Vector3(0f, 0.25f, 0f));
        calm.transform.localScale = new Vector3(1.3f, 1.3f, 1f);
        var ring = calm.AddComponent<SpriteRenderer>();
        ring.sprite = art.CalmRing;
        ring.color = new Color(1f, 1f, 1f, 0.85f);
        ring.sortingOrder = WindOrder;
        calm.SetActive(false);
        windArrow.calm = calm;
        return windArrow;
    }

    private static AnimationClip WindClip(string name, float angle, Transform head)
        => new(name, 1f, loop: true, (go, t) =>
        {
            go.transform.localRotation = Quaternion.Euler(0f, 0f, angle);
            head.localPosition = new Vector3(-0.08f * MathF.Sin(t * 2f * MathF.PI), 0f, 0f);
        });

    private static void ConfigureFalling(ParticleSystem ps, GameArt art, float viewWidth)
    {
        var main = ps.main;
        main.loop = true;
        main.startLifetime = new ParticleSystem.MinMaxCurve(3f, 5f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(0f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.12f, 0.3f);
        main.startColor = new Color(1f, 1f, 1f, 0.55f);
        main.maxParticles = 200;
        main.simulationSpace = ParticleSystemSimulationSpace.Local;
        main.playOnAwake = true;
        ps.emission.rateOverTime = 24f;
        ps.shape.shapeType = ParticleSystemShapeType.Box;
        // Wider than the view, so particles that drift with the wind still cover it.
        ps.shape.size = new Vector3(viewWidth * 1.6f, 2f, 0f);
        ps.velocityOverLifetime.enabled = true;
        ps.sharedMaterial = new Material { name = "FallingDot", mainTexture = art.Dot.texture };
        ps.sortingOrder = ParticleOrder;
    }
}
