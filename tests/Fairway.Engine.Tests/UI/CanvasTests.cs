/*
 * Tests the canvas interface from pointer input to drawing: who gets a press, when a button
 * clicks, how it looks, what a raycast hits and what reaches the device. The constructor builds
 * the canvas, the button and a Player, then steps once, so scripted input starts at frame 2. Tests
 * queue presses, moves and releases with frame numbers and step the host through them. _clicks
 * then holds the frames in which the button clicked, and Player.Seen what was left for the game,
 * so a press can be followed to one side or the other. Drawing tests read the recording device
 * instead.
 */
using Fairway.Engine.Hosting;
using Fairway.Engine.Tests.Rendering;

namespace Fairway.Engine.Tests.UI;

/// <summary>A 1280 x 720 canvas with a 200 x 80 "Play" button in the middle (540..740, 320..400) and a player script.</summary>
[Collection(EngineCollection.Name)]
public sealed class CanvasTests : IDisposable
{
    private static readonly Vector2 OnButton = new(640f, 360f);
    private static readonly Vector2 OffButton = new(100f, 100f);

    private readonly RecordingGraphicsDevice _device = new();
    private readonly HeadlessHost _host;
    private readonly List<int> _clicks = new();
    private Canvas _canvas = null!;
    private Button _button = null!;
    private Image _image = null!;
    private Player _player = null!;

    /// <summary>Writes down what the game sees of "Fire1" in each frame.</summary>
    private sealed class Player : MonoBehaviour
    {
        public readonly List<string> Seen = new();

        protected override void Update()
        {
            // The three checks are separate because one frame can match two of them: a press in
            // frame 6 writes "down@6" and "held@6", and a release in frame 7 writes "up@7" alone.
            if (Input.GetButtonDown("Fire1")) Seen.Add($"down@{Time.frameCount}");
            if (Input.GetButton("Fire1")) Seen.Add($"held@{Time.frameCount}");
            if (Input.GetButtonUp("Fire1")) Seen.Add($"up@{Time.frameCount}");
        }
    }

    public CanvasTests()
    {
        _host = new HeadlessHost(new HeadlessOptions { Seed = 1, Graphics = _device });
        _host.Load("s", () =>
        {
            _player = new GameObject("player").AddComponent<Player>();
            _canvas = new GameObject("canvas").AddComponent<Canvas>();
            _button = AddButton(_canvas.transform, "play", new Vector2(200f, 80f));
            _image = _button.GetComponent<Image>()!;
        });
        _button.onClick.AddListener(() => _clicks.Add(Time.frameCount));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static Button AddButton(Transform parent, string name, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        // With no position set the rect is centred on its parent, so 200 x 80 on the 1280 x 720
        // canvas spans 640 ± 100 by 360 ± 40.
        go.AddComponent<RectTransform>().sizeDelta = size;
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    private static Text AddLabel(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        // Fills the parent, so a label covers whatever earlier siblings lie beneath it; the
        // press-through test depends on that.
        go.AddComponent<RectTransform>().Stretch();
        var t = go.AddComponent<Text>();
        t.text = name;
        return t;
    }

    [Fact]
    public void A_press_on_a_button_never_reaches_the_game_while_a_press_elsewhere_does()
    {
        _host.Input.Press(OnButton, 2);
        _host.Input.Release(OnButton, 4);
        _host.Input.Press(OffButton, 6);
        _host.Input.Release(OffButton, 7);
        // Stops in frame 3, between the press and its release, to look at the input state while
        // the button holds the pointer.
        _host.Step(2);
        Assert.False(Input.GetButtonDown("Fire1"));
        Assert.True(Input.pointerOverUI);
        _host.Step(5);

        Assert.Equal(new[] { "down@6", "held@6", "up@7" }, _player.Seen);
    }

    [Fact]
    public void With_the_pointer_kept_from_the_interface_a_press_on_a_button_goes_to_the_game_and_clicks_nothing()
    {
        _host.Input.Press(OnButton, 2);
        _host.Step(1);                                    // frame 2: a press the button takes
        Assert.Same(_button, _host.Runtime.UI.PressedButton);

        // Switched off in mid-press: the release in frame 3 must neither click the button nor show
        // up in the game as an "up" without its "down".
        _host.Runtime.Input.PointerReachesUI = false;
        _host.Input.Release(OnButton, 3);
        _host.Input.Press(OnButton, 5);
        _host.Input.Release(OnButton, 6);
        _host.Step(4);
        Assert.Empty(_clicks);
        Assert.Null(_host.Runtime.UI.HoveredButton);
        // The press the button had taken ends unseen; the next one is the game's.
        Assert.Equal(new[] { "down@5", "held@5", "up@6" }, _player.Seen);

        // Back on, the interface takes presses again, and the press it had forgotten clicks nothing.
        _host.Runtime.Input.PointerReachesUI = true;
        _host.Input.Press(OnButton, 7);
        _host.Input.Release(OnButton, 8);
        _host.Step(2);
        Assert.Equal(new[] { 8 }, _clicks);
        // Still the three lines from frames 5 and 6, so the game saw nothing of the press in frame
        // 7.
        Assert.Equal(3, _player.Seen.Count);
    }

    [Fact]
    public void A_click_happens_on_release_inside_the_button_the_press_began_on()
    {
        _host.Input.Press(OnButton, 2);
        // The pointer goes to (730, 390), just within the button's far corner at (740, 400).
        _host.Input.Move(OnButton + new Vector2(90f, 30f), 3); // still inside
        _host.Input.Release(OnButton + new Vector2(90f, 30f), 5);
        // Ends in frame 4 with the pointer still down, so a click made on the press or the move
        // would show here.
        _host.Step(3);
        Assert.Empty(_clicks);
        _host.Step();
        Assert.Equal(new[] { 5 }, _clicks);
    }

    [Fact]
    public void A_tap_within_one_frame_clicks()
    {
        _host.Input.Press(OnButton, 2);
        // Both events fall in frame 2, so the pointer is already up again when the frame ends; the
        // click must come from the events and not from comparing one frame's state with the next.
        _host.Input.Release(OnButton, 2);
        _host.Step(2);
        Assert.Equal(new[] { 2 }, _clicks);
        Assert.Empty(_player.Seen);
    }

    [Theory]
    [InlineData(true)]   // pressed on the button, released off it
    [InlineData(false)]  // pressed off the button, released on it
    public void A_press_and_release_in_different_places_does_not_click(bool startOnButton)
    {
        var from = startOnButton ? OnButton : OffButton;
        var to = startOnButton ? OffButton : OnButton;
        _host.Input.Drag(from, to, frames: 4, startFrame: 2);
        _host.Step(10);
        Assert.Empty(_clicks);
        // A press that began on the button belongs to the UI to its end; one that began off it is the game's.
        Assert.Equal(startOnButton ? Array.Empty<string>() : new[] { "down@2" }, _player.Seen.Where(s => s.StartsWith("down", StringComparison.Ordinal)));
    }

    [Fact]
    public void Hover_and_press_show_their_looks_with_a_short_fade_in_unscaled_time()
    {
        var colors = _button.colors;
        colors.highlightedColor = new Color(1f, 1f, 0f);
        colors.pressedColor = new Color(1f, 0f, 0f);
        _button.colors = colors;
        Time.timeScale = 0f; // the fade runs on unscaled time, so a paused game still shows it

        _host.Input.Move(OnButton, 2);
        _host.Step();
        Assert.Equal(Button.SelectionState.Highlighted, _button.currentSelectionState);
        Assert.Same(_button, _host.Runtime.UI.HoveredButton);
        // One frame into the fade the state has changed but the tint is still on its way.
        Assert.NotEqual(colors.highlightedColor, _image.tint); // fading
        _host.Step(6); // 0.1 s
        Assert.Equal(colors.highlightedColor, _image.tint);

        _host.Input.Press(OnButton);
        // One frame takes in the press and six more, 0.1 s, cover the fade.
        _host.Step(7);
        Assert.Equal(Button.SelectionState.Pressed, _button.currentSelectionState);
        Assert.Equal(colors.pressedColor, _image.tint);

        // The pointer leaves without a release, so the button must drop its pressed look although
        // the press is still held.
        _host.Input.Move(OffButton);
        _host.Step(7);
        Assert.Equal(Button.SelectionState.Normal, _button.currentSelectionState);
        Assert.Equal(Color.white, _image.tint);
    }

    [Fact]
    public void A_button_that_is_not_interactable_shows_disabled_swallows_the_press_and_never_clicks()
    {
        _button.interactable = false;
        _host.Input.Press(OnButton, 2);
        _host.Input.Release(OnButton, 3);
        // Goes well past the release in frame 3, so the fade to the disabled colour has ended
        // before the tint is compared.
        _host.Step(10);
        Assert.Empty(_clicks);
        Assert.Empty(_player.Seen);
        Assert.Equal(Button.SelectionState.Disabled, _button.currentSelectionState);
        Assert.Equal(_button.colors.disabledColor, _image.tint);
    }

    [Fact]
    public void Labels_and_groups_that_do_not_block_let_presses_through()
    {
        // A label over the button catches nothing, so the button under it still gets the click.
        AddLabel(_canvas.transform, "score");
        _host.Input.Press(OnButton, 2);
        _host.Input.Release(OnButton, 3);
        _host.Step(3);
        Assert.Equal(new[] { 3 }, _clicks);

        // A group that lets presses through hands them to the game.
        _button.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // The clock stands at frame 4 after the first half, so this input is queued from frame 5.
        _host.Input.Press(OnButton, 5);
        _host.Input.Release(OnButton, 6);
        _host.Step(3);
        // The 3 is the click from the first half; the second press added none.
        Assert.Equal(new[] { 3 }, _clicks);
        Assert.Equal(new[] { "down@5", "held@5", "up@6" }, _player.Seen);
    }

    [Fact]
    public void The_topmost_graphic_wins_by_canvas_order_then_last_sibling()
    {
        var cover = AddButton(_canvas.transform, "cover", new Vector2(50f, 50f)); // a later sibling: on top
        var popup = new GameObject("popup").AddComponent<Canvas>();
        popup.sortingOrder = 10;
        // Both new buttons share the centre of the first: "ok" spans x 630 to 650, "cover" 615 to
        // 665 and "play" 540 to 740. Moving the probe right leaves them one after another.
        var ok = AddButton(popup.transform, "ok", new Vector2(20f, 20f));
        _host.Step();

        var ui = _host.Runtime.UI;
        Assert.Same(ok.GetComponent<Image>(), ui.Raycast(OnButton));
        // x = 660 is past "ok" but within "cover"; x = 700 below is past both and leaves "play".
        Assert.Same(cover.GetComponent<Image>(), ui.Raycast(OnButton + new Vector2(20f, 0f)));
        Assert.Same(_image, ui.Raycast(OnButton + new Vector2(60f, 0f)));
        Assert.Null(ui.Raycast(OffButton));

        popup.sortingOrder = -1; // now under the first canvas
        // Asked without a step in between, so a new sorting order must count from the next
        // raycast.
        Assert.Same(cover.GetComponent<Image>(), ui.Raycast(OnButton));
    }

    [Fact]
    public void Scale_and_turn_of_a_node_and_its_parents_apply_to_hit_testing()
    {
        var ui = _host.Runtime.UI;
        var justRight = new Vector2(760f, 360f); // 20 px right of the unscaled button
        Assert.Null(ui.Raycast(justRight));

        // The button now spans x 490 to 790 and y 300 to 420, which takes in both probes; y = 415
        // lies above the unscaled edge at 400.
        _button.transform.localScale = new Vector3(1.5f, 1.5f, 1f); // about its centre: now 300 x 120
        Assert.Same(_image, ui.Raycast(justRight));
        Assert.Same(_image, ui.Raycast(new Vector2(640f, 415f)));

        _button.transform.localScale = Vector3.one;
        // The button now spans x 600 to 680 and y 260 to 460, so the point at its right is free
        // again and y = 450 is covered.
        _button.transform.localRotation = Quaternion.Euler(0f, 0f, 90f); // stands up: 80 wide, 200 tall
        Assert.Null(ui.Raycast(justRight));
        Assert.Same(_image, ui.Raycast(new Vector2(640f, 450f)));
        Assert.True(_button.GetComponent<RectTransform>()!.ContainsScreenPoint(new Vector2(640f, 450f)));
    }

    [Fact]
    public void The_UI_draws_parents_before_children_with_group_alpha_scale_and_shadow()
    {
        var panel = new GameObject("panel");
        panel.transform.SetParent(_canvas.transform);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = AddLabel(panel.transform, "title");
        // Scaled before AddLabel, the panel would leave the label with a local scale of 0.5 and so
        // a drawn scale of 1, not the 2 expected below.
        panel.transform.localScale = new Vector3(2f, 2f, 1f); // after parenting, which keeps the label's world scale
        label.color = Color.white;
        label.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, -2f);
        _host.Step();

        var frame = _device.LastFrame();
        // The panel has no graphic of its own and so adds no line, yet its alpha and scale reach
        // the title.
        Assert.Equal(new[] { "ui", "image play", "text title", "/ui" }, frame.SkipWhile(l => l != "ui").TakeWhile(l => l != "end"));
        var text = _device.Texts[^1];
        Assert.Equal(0.5f, text.color.a, 4);
        Assert.Equal(new Vector2(2f, 2f), text.placement.scale);
        // The shadow's distance is scaled with its text: (2, -2) times 2.
        Assert.Equal(new Vector2(4f, -4f), text.shadow.offset);
        Assert.Equal(0.25f, text.shadow.color.a, 4); // half of the shadow's own 0.5
        text.placement.GetCorners(out var bl, out _, out var tr, out _);
        // Doubling 1280 x 720 about (640, 360) gives 640 - 1280 = -640 and 360 - 720 = -360, and
        // 1920 and 1080 on the far side.
        Assert.Equal(new Vector2(-640f, -360f), bl); // twice the view's size about its centre
        Assert.Equal(new Vector2(1920f, 1080f), tr);
    }

    [Fact]
    public void An_image_that_preserves_its_aspect_is_drawn_centred_in_the_sprite_shape()
    {
        var tex = new Texture2D(40, 20);
        _image.sprite = Sprite.Create(tex, new Rect(0, 0, 40, 20), new Vector2(0.5f, 0.5f));
        _image.preserveAspect = true;
        _image.type = Image.Type.Filled;
        _image.fillMethod = Image.FillMethod.Horizontal;
        // Above the full amount on purpose; the device must receive 1.
        _image.fillAmount = 1.5f;
        _host.Step();

        var draw = _device.Images[^1];
        // The height of 80 is the limit: 2:1 makes the width 160, and the 40 left over is split
        // into 20 per side, so x starts at 540 + 20.
        Assert.Equal(new Rect(560f, 320f, 160f, 80f), draw.placement.rect); // 2:1 inside the 200 x 80 button
        Assert.Equal(1f, draw.fillAmount);
        Assert.Same(_image.sprite, draw.sprite);

        _image.fillAmount = 0f; // nothing of it shows: not drawn at all
        // Earlier frames did draw the image, so their lines must go before its absence can be
        // checked.
        _device.Clear();
        _host.Step();
        Assert.DoesNotContain("image play", _device.Calls);
    }
}
