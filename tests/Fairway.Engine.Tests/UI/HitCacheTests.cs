/*
 * Checks that the button reported under the pointer stays right while the scene changes around it.
 * The constructor builds the two canvases on a headless host, puts the pointer at the middle and
 * runs two frames. Each test then changes something and calls Over, which steps one frame and
 * reads the hovered button from the UI. The pointer stays put in nearly every case, so a changed
 * answer has to come from the scene change. xUnit makes a new instance, and so a new scene, for
 * each row of Changes.
 */
using Fairway.Engine.Hosting;
using Fairway.Engine.Tests.Rendering;

namespace Fairway.Engine.Tests.UI;

/// <summary>
/// What the pointer is over is worked out again only when the pointer or something that could
/// change the answer does; a pointer resting still must never see a stale answer (a press landing
/// on a card that has closed). The scene: a "play" button in the middle of the main canvas, under
/// a full-view panel, and a card canvas on top holding one full-view "card" button, closed at first.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HitCacheTests : IDisposable
{
    /// <summary>
    /// Half of 1280 x 720. The play button, 200 x 80 and centred here, covers x 540 to 740 and y
    /// 320 to 400.
    /// </summary>
    private static readonly Vector2 Middle = new(640f, 360f);

    private readonly HeadlessHost _host;
    private Canvas _main = null!, _card = null!;
    private RectTransform _panel = null!;
    private Button _play = null!, _cardButton = null!;
    private CanvasGroup _cardGroup = null!;

    public HitCacheTests()
    {
        _host = new HeadlessHost(new HeadlessOptions { Seed = 1, Graphics = new RecordingGraphicsDevice() });
        _host.Load("s", () =>
        {
            _main = new GameObject("main").AddComponent<Canvas>();
            // The panel gets no graphic, so it is not hit itself and a miss of the button reads as
            // "none".
            _panel = Node("panel", _main.transform);
            _panel.Stretch();
            _play = Node("play", _panel.transform).gameObject.AddComponent<Image>().gameObject.AddComponent<Button>();
            _play.GetComponent<RectTransform>()!.sizeDelta = new Vector2(200f, 80f);

            _card = new GameObject("card").AddComponent<Canvas>();
            // Above the main canvas, so an open card wins the hit; the sorting case later drops it
            // to -1.
            _card.sortingOrder = 10;
            _cardGroup = _card.gameObject.AddComponent<CanvasGroup>();
            var cover = Node("card button", _card.transform);
            cover.Stretch();
            cover.gameObject.AddComponent<Image>();
            _cardButton = cover.gameObject.AddComponent<Button>();
            // Closed before the first frame, so each test starts with "play" under the pointer.
            _card.gameObject.SetActive(false);
        });
        _host.Input.Move(Middle);
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    private static RectTransform Node(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>The button under the resting pointer after a frame: its name, or "none".</summary>
    private string Over()
    {
        // Each call advances the engine by one frame, so two calls in a row are two frames, and a
        // change made between them is seen by the second.
        _host.Step();
        return _host.Runtime.UI.HoveredButton?.name ?? "none";
    }

    /// <summary>
    /// Each text must match a case label in the switch below; one without a case makes its row
    /// throw.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "the card opens and closes", "the card's group stops blocking", "the card's graphic stops being a target",
        "the card's canvas sorts below", "the card's canvas is switched off", "the card's group stops being interactable",
        "the card is destroyed", "the card's button moves out of every canvas", "the button moves", "the button's anchors move",
        "the button shrinks to nothing", "the panel above the button scales", "the button is switched off",
        "the button's graphic is switched off", "a node is put over the button and the button then above it",
        "a graphic is added to a node over the button",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_hit_under_a_resting_pointer_follows_every_change_that_moves_it(string change)
    {
        // Sets the answer that the change must overturn. Without it, a case ending in "play" or
        // "none" could pass with no hit ever having been found.
        Assert.Equal("play", Over());
        Assert.Equal("play", Over());                  // nothing changed: the kept answer
        var rt = _play.GetComponent<RectTransform>()!;
        switch (change)
        {
            case "the card opens and closes":
                _card.gameObject.SetActive(true);
                Assert.Equal("card button", Over());
                _card.gameObject.SetActive(false);
                Assert.Equal("play", Over());
                return;
            case "the card's group stops blocking":
                Open();
                // The card stays visible but lets the pointer through to the button beneath.
                // Turning it back on checks that the answer follows in both directions.
                _cardGroup.blocksRaycasts = false;
                Assert.Equal("play", Over());
                _cardGroup.blocksRaycasts = true;
                Assert.Equal("card button", Over());
                return;
            case "the card's graphic stops being a target":
                Open();
                // This image is the card's one graphic, so without it the card has nothing left to
                // hit.
                _cardButton.GetComponent<Image>()!.raycastTarget = false;
                Assert.Equal("play", Over());
                return;
            case "the card's canvas sorts below":
                Open();
                _card.sortingOrder = -1;
                Assert.Equal("play", Over());
                return;
            case "the card's canvas is switched off":
                Open();
                _card.enabled = false;
                Assert.Equal("play", Over());
                return;
            case "the card's group stops being interactable":
                Open();
                // Unlike blocksRaycasts, this leaves the card covering the play button, so the
                // answer is "none" and not "play".
                _cardGroup.interactable = false;
                Assert.Equal("none", Over());              // still hit, but it takes no press
                return;
            case "the card is destroyed":
                Open();
                // The answer of the frame that carries out the destruction is not checked; the one
                // after it must be "play".
                EngineObject.Destroy(_card.gameObject);
                Over();                                    // destroyed at the end of this frame
                Assert.Equal("play", Over());
                return;
            case "the card's button moves out of every canvas":
                Open();
                // The button is still alive and active, but with no canvas above it, it can no
                // longer be hit.
                _cardButton.transform.SetParent(null);
                Assert.Equal("play", Over());
                return;
            case "the button moves":
                // The button now covers x 840 to 1040, clear of the pointer at 640.
                rt.anchoredPosition = new Vector2(300f, 0f);
                Assert.Equal("none", Over());
                return;
            case "the button's anchors move":
                // With both anchors at the panel's bottom-left corner, the button is centred on
                // (0, 0) and reaches only to (100, 40).
                rt.anchorMin = rt.anchorMax = Vector2.zero;
                Assert.Equal("none", Over());
                return;
            case "the button shrinks to nothing":
                rt.sizeDelta = Vector2.zero;
                Assert.Equal("none", Over());
                return;
            case "the panel above the button scales":
                // Off the middle by 200 pixels, the button comes in to 100 when its panel halves about the middle.
                rt.anchoredPosition = new Vector2(200f, 0f);
                _host.Input.Move(Middle + new Vector2(200f, 0f));
                Assert.Equal("play", Over());
                // At full size the button covers x 740 to 940 with the pointer at 840. Halved
                // about 640, its centre comes to 740 and its width to 100, so it covers 690 to 790
                // and the pointer is outside. The change is on the parent; nothing on the button
                // itself is touched.
                _panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
                Assert.Equal("none", Over());
                return;
            case "the button is switched off":
                _play.gameObject.SetActive(false);
                Assert.Equal("none", Over());
                return;
            case "the button's graphic is switched off":
                // The button component stays enabled, but it is hit through its graphic, so
                // switching that off is enough to lose it.
                _play.GetComponent<Image>()!.enabled = false;
                Assert.Equal("none", Over());
                return;
            case "a node is put over the button and the button then above it":
                // A later sibling lies on top, so the new node covers the button. It has an image
                // but no button, hence "none" until the play button is made the last sibling.
                var over = Node("over", _panel.transform);
                over.Stretch();
                over.gameObject.AddComponent<Image>();
                Assert.Equal("none", Over());
                _play.transform.SetAsLastSibling();
                Assert.Equal("play", Over());
                return;
            case "a graphic is added to a node over the button":
                // A node without a graphic does not block, even when it covers the view. Adding
                // the image afterwards must therefore change the answer, although no node moved.
                var bare = Node("bare", _panel.transform);
                bare.Stretch();
                Assert.Equal("play", Over());
                bare.gameObject.AddComponent<Image>();
                Assert.Equal("none", Over());
                return;
            default:
                // Makes a row whose text has no case fail instead of passing without testing
                // anything.
                throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }

        // Shows the card and proves it takes the hit first, so that a later "play" or "none" is a
        // real change of answer.
        void Open()
        {
            _card.gameObject.SetActive(true);
            Assert.Equal("card button", Over());
        }
    }

    [Fact]
    public void Moving_the_pointer_finds_what_is_under_it_now()
    {
        Assert.Equal("play", Over());
        // Outside the button's box, and the panel there has no graphic. Nothing in the scene
        // changes in this test, so the pointer's move alone must bring a new answer.
        _host.Input.Move(new Vector2(100f, 100f));
        Assert.Equal("none", Over());
        _host.Input.Move(Middle);
        Assert.Equal("play", Over());
    }
}
