/*
 * Drives the slider and the bar chart of the UI kit on a bare canvas and checks their values,
 * events and screen positions. The constructor makes the canvas under `_root` after the `_f` field
 * has started the engine, and `MakeSlider` adds a slider whose events are written to `_heard` in
 * the order they come. Pointer input is only queued on the host, some of it for a given frame
 * number, and takes effect when `Step` reaches that frame. `At` turns a share of the track into
 * the screen point to press.
 */
using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Platform.Tests;

/// <summary>The UI kit's slider and column chart, worked by the pointer as a player works them.</summary>
[Collection(PlatformCollection.Name)]
public sealed class UiKitTests : IDisposable
{
    private readonly PlatformFixture _f = new();
    private readonly Transform _root;
    private readonly List<string> _heard = new();

    /// <summary>What the game beneath sees of the primary button.</summary>
    private sealed class Game : MonoBehaviour
    {
        public int downs;

        protected override void Update()
        {
            // Counts the presses that get past the UI; a press taken by the slider must leave this
            // at zero.
            if (Input.GetButtonDown("Fire1"))
                downs++;
        }
    }

    public UiKitTests()
    {
        _root = new GameObject("UI").AddComponent<Canvas>().transform;
    }

    public void Dispose() => _f.Dispose();

    private Slider MakeSlider(float min = 0f, float max = 100f, float value = 50f, bool whole = true)
    {
        var slider = Widgets.Slider(_root, "volume", new Vector2(0f, 0f), new Vector2(440f, 44f), min, max, value, whole);
        // The invariant format writes a decimal point whatever the machine's culture, which the
        // parsing in the click test relies on.
        slider.onValueChanged += v => _heard.Add(FormattableString.Invariant($"changed {v}"));
        slider.onRelease += v => _heard.Add(FormattableString.Invariant($"released {v}"));
        _f.Host.Step();
        return slider;
    }

    /// <summary>
    /// Share 0 is the track's left end and 1 its right end. Values outside that range give points
    /// beyond the ends, such as -1 for one track's length to the left.
    /// </summary>
    private static Vector2 At(Slider slider, float share)
    {
        var r = slider.track.GetScreenRect();
        return new Vector2(r.x + share * r.width, r.y + r.height * 0.5f);
    }

    [Fact]
    public void A_drag_follows_the_pointer_along_the_track_stops_at_its_ends_and_is_let_go_once()
    {
        var game = new GameObject("game").AddComponent<Game>();
        var slider = MakeSlider();
        Assert.Equal("50%", slider.valueText!.text);
        // The first frame that can still receive input is the next one. Press, three moves and
        // release take one frame each, five in all, and the six steps below cover them.
        int frame = _f.Host.Frame + 1;
        _f.Host.Input.Press(At(slider, 0.5f), frame);
        _f.Host.Input.Move(At(slider, 0.75f) + new Vector2(0f, 200f), frame + 1);   // far above: it still follows along x
        _f.Host.Input.Move(At(slider, 1f) + new Vector2(300f, 0f), frame + 2);      // past the right end
        _f.Host.Input.Move(At(slider, -1f), frame + 3);                             // past the left end
        _f.Host.Input.Release(At(slider, 0.3f), frame + 4);
        _f.Host.Step(6);

        // The press at 0.5 raises nothing, as the value is already 50. The release point counts as
        // a last move, so "changed 30" comes before the one "released 30".
        Assert.Equal(new[] { "changed 75", "changed 100", "changed 0", "changed 30", "released 30" }, _heard);
        Assert.Equal(30f, slider.value);
        Assert.Equal("30%", slider.valueText!.text);
        Assert.False(slider.isDragging);
        // The knob stands at the value, and the press never reached the game.
        var knob = slider.knob.GetScreenRect().center;
        Assert.Equal(At(slider, 0.3f).x, knob.x, 2);
        Assert.Equal(0, game.downs);
    }

    [Fact]
    public void A_click_on_the_track_jumps_there_and_a_press_that_began_elsewhere_moves_nothing()
    {
        var slider = MakeSlider(min: -1f, max: 1f, value: 0f, whole: false);
        // On a range from -1 to 1, a share of 0.9 is -1 + 0.9 x 2 = 0.8. Press and release are
        // both handled within a single step.
        var tap = At(slider, 0.9f);
        _f.Host.Input.Press(tap);
        _f.Host.Input.Release(tap);
        _f.Host.Step();
        Assert.Equal(0.8f, slider.value, 4);
        Assert.Equal(new[] { "changed", "released" }, _heard.Select(h => h.Split(' ')[0]));
        // The number is parsed and compared to four places because float arithmetic may leave a
        // value slightly off 0.8, which an exact text comparison would reject.
        Assert.All(_heard, h => Assert.Equal(0.8f, float.Parse(h.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), 4));

        _heard.Clear();
        // This drag starts away from the slider and ends on its track, so only the place of the
        // press decides who owns the pointer.
        _f.Host.Input.Drag(new Vector2(640f, 600f), At(slider, 0.1f), 4);
        _f.Host.Step(7);
        Assert.Empty(_heard);
        Assert.Equal(0.8f, slider.value, 4);
    }

    [Fact]
    public void Setting_the_value_moves_the_knob_clamps_to_the_range_and_raises_nothing_and_a_slider_hidden_mid_drag_lets_go()
    {
        var slider = MakeSlider();
        slider.value = 250f;
        Assert.Equal(100f, slider.value);
        // NaN cannot be put in order by a clamp, so it has its own expected result: the range's
        // lower end.
        slider.value = float.NaN;
        Assert.Equal(0f, slider.value);
        slider.value = 42.6f;
        Assert.Equal(43f, slider.value);
        Assert.Equal("43%", slider.valueText!.text);
        Assert.Empty(_heard);

        slider.dimmed = true;
        Assert.Equal(UiStyle.SoftInk, slider.fill.color);

        // The press lands at the value the slider already has, 43, so no "changed" is heard and
        // the list holds the release alone.
        _f.Host.Input.Press(At(slider, 0.43f));
        _f.Host.Step();
        Assert.True(slider.isDragging);
        // Hiding the slider must raise the release at once, without another frame, or a listener
        // would be left waiting for the end of the drag.
        slider.gameObject.SetActive(false);
        Assert.Equal(new[] { "released 43" }, _heard);
    }

    [Fact]
    public void A_long_run_of_values_is_drawn_in_groups_that_fit_the_chart_and_a_short_one_column_by_column()
    {
        var node = Widgets.Node(_root, "chart", Vector2.zero, new Vector2(460f, 40f));
        var chart = node.AddComponent<BarChart>();
        // Sixty is the most columns the chart may draw; longer runs are gathered into groups.
        chart.Build(60);
        var area = node.GetComponent<RectTransform>()!.GetScreenRect();

        var values = Enumerable.Range(0, 500).Select(i => i % 5 == 4 ? 6 : 1).ToArray();
        chart.Show(values);
        // 500 / 60 is 8.3, rounded up to 9 values a group, and 500 / 9 rounded up gives 56
        // columns.
        Assert.Equal(9, chart.GroupSize);                      // 500 holes in 56 columns of nine
        Assert.Equal(56, chart.Columns.Count);
        Assert.Equal((1f * 8 + 6) / 9f, chart.Columns[0], 4);      // holes 1 to 9, one of them a six
        // The first 55 groups use 495 values, which leaves 1, 1, 1, 1, 6 with a mean of 2.
        // Dividing by nine here would draw the last column too low.
        Assert.Equal((1f * 4 + 6 * 1) / 5f, chart.Columns[^1], 4);   // the last group holds what is left
        for (int i = 0; i < 60; i++)
        {
            var column = GameObject.Find("chartColumn" + i);
            if (i >= 56)
            {
                // Columns left without a group must not be found by name at all, rather than be
                // drawn with no height.
                Assert.Null(column);
                continue;
            }
            var r = column!.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(r.x >= area.x - 0.01f && r.xMax <= area.xMax + 0.01f && r.y >= area.y - 0.01f && r.yMax <= area.yMax + 0.01f,
                $"column {i} at {r} is outside the chart at {area}");
        }

        // Two values fit, so each has its own column. Heights are relative to the largest value: 4
        // fills the chart and 2 takes half of it. `lastApart` gives the last column the softer
        // colour.
        chart.Show([2, 4], lastApart: true);
        Assert.Equal(1, chart.GroupSize);
        Assert.Equal(new[] { 2f, 4f }, chart.Columns);
        var first = GameObject.Find("chartColumn0")!.GetComponent<Image>()!;
        var last = GameObject.Find("chartColumn1")!.GetComponent<Image>()!;
        Assert.Equal(area.height, last.rectTransform.GetScreenRect().height, 3);
        Assert.Equal(area.height / 2f, first.rectTransform.GetScreenRect().height, 3);
        Assert.Equal((UiStyle.Primary, UiStyle.SoftInk), (first.color, last.color));
        Assert.Null(GameObject.Find("chartColumn2"));
    }
}
