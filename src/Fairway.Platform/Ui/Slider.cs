using System.Globalization;
using Fairway.Engine;

namespace Fairway.Platform.Ui;

/// <summary>
/// A horizontal slider: a track, the part of it up to the value filled, a knob and the value
/// written beside it. Press anywhere on it and drag: the value follows the pointer along the
/// track (beyond its ends it stays at the end) until the release; a click on the track jumps
/// there. The press belongs to the UI, so it never also reaches the game.
/// <para>
/// It listens through a <see cref="Button"/> on its own node, whose press the UI keeps until the
/// release, and reads the pointer each frame of the press, so a script's press, moves and
/// release work it as a hand does. Focused by the keys or a pad, Left and Right move it a
/// twentieth of its range a press.
/// </para>
/// </summary>
public sealed class Slider : MonoBehaviour
{
    private float _value;
    private bool _dragging;
    private bool _dimmed;
    private int _shownNumber = int.MinValue;

    /// <summary>The lowest value, at the track's left end.</summary>
    public float minValue { get; set; }

    /// <summary>The highest value, at the track's right end.</summary>
    public float maxValue { get; set; } = 1f;

    /// <summary>Values are whole numbers; the pointer's place is rounded to the nearest.</summary>
    public bool wholeNumbers { get; set; }

    /// <summary>Catches the presses; its graphic covers the track and a little above and below it, for a thumb.</summary>
    public Button button { get; private set; } = null!;

    /// <summary>The node the value runs along; its rect gives the ends.</summary>
    public RectTransform track { get; private set; } = null!;

    public Image fill { get; private set; } = null!;
    public RectTransform knob { get; private set; } = null!;

    /// <summary>Shows the value; null for none.</summary>
    public Text? valueText { get; private set; }

    /// <summary>What the value reads as: a percent of the range unless set.</summary>
    public Func<float, string>? format { get; set; }

    /// <summary>The fill's colour, and its colour while <see cref="dimmed"/>.</summary>
    public Color fillColor { get; set; } = UiStyle.Primary;
    public Color dimmedColor { get; set; } = UiStyle.SoftInk;

    /// <summary>Raised when the player moves the value (not when code sets <see cref="value"/>).</summary>
    public event Action<float>? onValueChanged;

    /// <summary>Raised once the press that moved the value is let go, or a click on the track has set it.</summary>
    public event Action<float>? onRelease;

    /// <summary>A press on the slider is in progress.</summary>
    public bool isDragging => _dragging;

    /// <summary>The value, within the range (and whole when <see cref="wholeNumbers"/>); setting it moves the knob and raises nothing.</summary>
    public float value
    {
        get => _value;
        set
        {
            _value = Clamp(value);
            Layout();
        }
    }

    /// <summary>Shows the fill greyed, as for a sound that is switched off; the slider still works.</summary>
    public bool dimmed
    {
        get => _dimmed;
        set
        {
            if (_dimmed == value)
                return;
            _dimmed = value;
            if (fill)
                fill.color = value ? dimmedColor : fillColor;
        }
    }

    /// <summary>The value under a point of the view, from where it lies along the track.</summary>
    public float ValueAt(Vector2 screenPoint)
    {
        // Where the track is drawn: a card grown by the interface's size moves its ends.
        var r = track.GetDrawnRect();
        float t = r.width <= 0f ? 0f : Mathf.Clamp01((screenPoint.x - r.x) / r.width);
        return Clamp(minValue + t * (maxValue - minValue));
    }

    /// <summary>Gives the slider its parts (the builder's work) and starts listening to the presses.</summary>
    internal void Attach(Button presses, RectTransform bar, Image filled, RectTransform knobNode, Text? label)
    {
        if (button is not null)
            button.onClick.RemoveListener(OnClick);
        button = presses;
        track = bar;
        fill = filled;
        knob = knobNode;
        valueText = label;
        _shownNumber = int.MinValue;
        presses.onClick.AddListener(OnClick);
        presses.onMove = OnMove;
        Layout();
    }

    /// <summary>A twentieth of the range a press of Left or Right (the d-pad's, the stick's) moves the focused slider.</summary>
    public const float KeyStepShare = 0.05f;

    // Left and Right change the value by a step, as a drag and its release would; Up and Down leave the slider.
    private bool OnMove(FocusMove move)
    {
        if (move is not (FocusMove.Left or FocusMove.Right))
            return false;
        float step = (maxValue - minValue) * KeyStepShare;
        if (wholeNumbers)
            step = MathF.Max(1f, MathF.Round(MathF.Abs(step))) * MathF.Sign(step);
        float v = Clamp(_value + (move == FocusMove.Right ? step : -step));
        if (v != _value)
        {
            _value = v;
            Layout();
            onValueChanged?.Invoke(v);
            onRelease?.Invoke(v);
        }
        return true;
    }

    protected override void OnDisable()
    {
        // Hidden mid-press (its panel closed): the value it had is the one let go.
        if (_dragging)
        {
            _dragging = false;
            onRelease?.Invoke(_value);
        }
    }

    protected override void Update()
    {
        if (button is null)
            return;
        bool pressed = EngineRuntime.Current.UI.PressedButton == button && button.interactable;
        if (pressed)
        {
            _dragging = true;
            MoveTo(Input.mousePosition);
        }
        else if (_dragging)
        {
            // Let go this frame, on the slider or off it: the release's own place counts.
            _dragging = false;
            MoveTo(Input.mousePosition);
            onRelease?.Invoke(_value);
        }
    }

    // A press and its release in one frame never show as a press in Update: the click sets the value.
    private void OnClick()
    {
        if (_dragging)
            return;
        MoveTo(Input.mousePosition);
        onRelease?.Invoke(_value);
    }

    private void MoveTo(Vector3 pointer)
    {
        float v = ValueAt(new Vector2(pointer.x, pointer.y));
        if (v == _value)
            return;
        _value = v;
        Layout();
        onValueChanged?.Invoke(v);
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v))
            v = lo;
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private float Fraction => maxValue == minValue ? 0f : Mathf.Clamp01((_value - minValue) / (maxValue - minValue));

    /// <summary>Moves the fill and the knob to the value, and writes it when the number shown changes.</summary>
    private void Layout()
    {
        if (!track)
            return;
        float f = Fraction;
        var fr = fill.rectTransform;
        fr.anchorMax = new Vector2(f, 1f);
        knob.anchorMin = knob.anchorMax = new Vector2(f, 0.5f);
        if (valueText is null)
            return;
        // The label is written only when what it says changes: a drag moves the value each frame.
        int number = format is null ? (int)MathF.Round(f * 100f) : BitConverter.SingleToInt32Bits(_value);
        if (number == _shownNumber)
            return;
        _shownNumber = number;
        valueText.text = format is null ? number.ToString(CultureInfo.InvariantCulture) + "%" : format(_value);
    }
}
