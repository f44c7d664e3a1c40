using Fairway.Engine;
using Fairway.Game.Art;
using Fairway.Platform.Ui;

namespace Fairway.Game.Scenes;

/// <summary>
/// The scene "Skins": the ball-skin carousel on a stage of its own, with the coins, the current
/// skin's name and price, and the buttons to select or buy it. Reached from the menu of the
/// golf scene, whose services (coins, sound, the skin list) it uses; it always leaves for "Main".
/// </summary>
public static class SkinsScene
{
    public const string Name = "Skins";

    /// <summary>Half the view height in world units: 72 pixels a unit, so the centre ball is about 216 pixels across.</summary>
    public const float OrthographicSize = 5f;

    /// <summary>Where the current skin stands, world units; the view's middle is (0, 0).</summary>
    public static readonly Vector3 CenterPoint = new(0f, 0.9f, 0f);

    private static readonly Color White = Color.white;

    public static void Build(GameArt art, GameRun run)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = OrthographicSize;
        camera.backgroundColor = Color.FromHex("#16223B");
        BuildStage(cameraObject.transform, art, camera);

        // The skin list, should the carousel ever come first; a copy goes at once when the golf scene brought it.
        SkinCatalog.Build(art);

        var carousel = new GameObject("CharacterScroller").AddComponent<CharacterScroller>();
        carousel.centerPoint = CenterPoint;
        // Our cameras look along +z, so toward the player is −z.
        carousel.moveForwardAmount = -2f;
        carousel.lockColor = new Color(0.55f, 0.58f, 0.68f);
        carousel.parts = art.GlobeParts;
        BuildInterface(carousel, art, run);
    }

    /// <summary>The backdrop: a deep gradient with a soft light behind the centre skin.</summary>
    private static void BuildStage(Transform cameraTransform, GameArt art, Camera camera)
    {
        float height = 2f * OrthographicSize, width = height * camera.aspect;
        var backdrop = new GameObject("Backdrop");
        backdrop.transform.SetParent(cameraTransform, false);
        backdrop.transform.localPosition = new Vector3(0f, 0f, 100f);
        backdrop.transform.localScale = new Vector3(width * 1.05f, height * 1.05f, 1f);
        var renderer = backdrop.AddComponent<SpriteRenderer>();
        renderer.sprite = art.Blank;
        var gradient = new Material(Material.GradientShader) { name = "Stage", color = Color.FromHex("#1B2A4E") };
        gradient.SetColor(Material.SecondColorProperty, Color.FromHex("#2F7A8C"));
        renderer.sharedMaterial = gradient;
        renderer.sortingOrder = -100;

        var glow = new GameObject("Spotlight");
        glow.transform.SetParent(cameraTransform, false);
        glow.transform.localPosition = new Vector3(CenterPoint.x, CenterPoint.y, 90f);
        // A soft halo about twice the centre ball's size.
        glow.transform.localScale = new Vector3(10f, 14f, 1f);
        var light = glow.AddComponent<SpriteRenderer>();
        light.sprite = art.GlobeParts.Shine;
        light.color = new Color(1f, 1f, 0.9f, 0.35f);
        light.sortingOrder = -90;
    }

    private static void BuildInterface(CharacterScroller carousel, GameArt art, GameRun run)
    {
        var canvas = new GameObject("UI").AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var root = canvas.transform;
        var icons = Icons.Shared;
        canvas.gameObject.AddComponent<UiScaler>();
        carousel.run = run;

        var back = Screens.RoundButton(root, "backBtn", icons.Back, Vector2.zero, 72f, UiStyle.Card, UiStyle.Ink, Screens.Clicked(carousel.Exit));
        Anchor(back, new Vector2(0f, 1f), new Vector2(70f, -58f));
        Screens.Shade(Widgets.Label(root, "skinsTitle", "BALL SKINS", new Vector2(0f, 302f), new Vector2(600f, 60f), 46, White,
            TextAnchor.MiddleCenter, FontStyle.Bold), 3f);

        var coins = Widgets.Node(root, "coinBox", new Vector2(1f, 1f), new Vector2(-110f, -48f), new Vector2(170f, 56f));
        Screens.Pill(coins, new Color(0.06f, 0.08f, 0.12f, 0.42f));
        Widgets.Picture(coins.transform, "coinIcon", art.CoinPicture, new Vector2(-52f, 0f), new Vector2(40f, 40f), White);
        var total = Widgets.Label(coins.transform, "totalCoins", "0", new Vector2(22f, 0f), new Vector2(100f, 44f), 28, White, TextAnchor.MiddleLeft, FontStyle.Bold);

        // Each shows only while there is a skin its way. The arrows are the mouse's: Left and Right
        // (the d-pad, the stick) turn the carousel themselves.
        carousel.prevButton = Screens.RoundButton(root, "prevBtn", icons.ChevronLeft, new Vector2(-560f, 65f), 80f, UiStyle.Card, UiStyle.Ink, Screens.Clicked(() => carousel.Step(-1)));
        carousel.nextButton = Screens.RoundButton(root, "nextBtn", icons.ChevronRight, new Vector2(560f, 65f), 80f, UiStyle.Card, UiStyle.Ink, Screens.Clicked(() => carousel.Step(1)));
        carousel.prevButton.GetComponent<Button>()!.focusable = false;
        carousel.nextButton.GetComponent<Button>()!.focusable = false;

        var inUse = Widgets.Node(root, "inUseMark", new Vector2(0f, 200f), new Vector2(120f, 36f));
        Screens.Pill(inUse, UiStyle.Gold);
        Widgets.Label(inUse.transform, "inUseText", "IN USE", Vector2.zero, new Vector2(120f, 32f), 18, White, TextAnchor.MiddleCenter, FontStyle.Bold);

        var name = Widgets.Label(root, "characterName", "", new Vector2(0f, -92f), new Vector2(700f, 56f), 40, White, TextAnchor.MiddleCenter, FontStyle.Bold);
        Screens.Shade(name, 3f);
        var priceImg = Widgets.Picture(root, "priceImg", art.CoinPicture, new Vector2(-34f, -140f), new Vector2(36f, 36f), White);
        var priceText = Widgets.Label(root, "priceText", "0", new Vector2(36f, -140f), new Vector2(100f, 40f), 30, UiStyle.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        Screens.Shade(priceText);

        var at = new Vector2(0f, -212f);
        var size = new Vector2(320f, 72f);
        var select = Widgets.TextButton(root, "selectButon", "SELECT", at, size, UiStyle.Primary, UiStyle.PrimaryText, Screens.Clicked(carousel.SelectButton), 30);
        var unlock = Widgets.TextButton(root, "unlockButton", "UNLOCK", at, size, UiStyle.Gold, White, Screens.Clicked(carousel.UnlockButton), 30);
        Widgets.Picture(unlock.transform, "unlockIcon", icons.Padlock, new Vector2(-112f, 0f), new Vector2(36f, 36f), White);
        // A state, not an action: a plate of dark glass, no button, its words light enough to read on the teal.
        var locked = Widgets.Node(root, "lockButton", at, size);
        Screens.Pill(locked, new Color(0.06f, 0.08f, 0.12f, 0.62f));
        Widgets.Label(locked.transform, "lockText", "NOT ENOUGH COINS", Vector2.zero, size, 24, UiStyle.Highlight, TextAnchor.MiddleCenter, FontStyle.Bold);

        Widgets.Label(root, "skinsHint", "Drag the balls, or press the arrow keys or the d-pad, to look through the skins", new Vector2(0f, -278f),
            new Vector2(1000f, 30f), UiStyle.SmallSize, White.WithAlpha(0.75f));

        // The keys' focus starts on SELECT (UNLOCK when the skin can be bought); Left and Right stay the carousel's; Escape and B go back.
        var focus = canvas.gameObject.AddComponent<FocusLayer>();
        focus.firstFocus = [select, unlock];
        focus.sidewaysToScene = true;
        focus.back = () =>
        {
            carousel.Exit();
            return true;
        };

        carousel.totalCoins = total;
        carousel.priceText = priceText;
        carousel.priceImg = priceImg;
        carousel.selectButon = select.gameObject;
        carousel.unlockButton = unlock.gameObject;
        carousel.lockButton = locked;
        carousel.characterNameText = name;
        carousel.inUseMark = inUse;
        // The carousel shows the right ones from its first frame.
        unlock.gameObject.SetActive(false);
        locked.SetActive(false);
        inUse.SetActive(false);
    }

    private static void Anchor(GameObject node, Vector2 anchor, Vector2 offset)
    {
        var rt = node.GetComponent<RectTransform>()!;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = offset;
    }
}
