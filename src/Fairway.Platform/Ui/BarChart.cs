using Fairway.Engine;

namespace Fairway.Platform.Ui;

/// <summary>
/// A small column chart in the UI: one column a value, left to right, from the foot of its node
/// up to the value's share of the tallest. Its columns are made once; a run of more values than
/// columns is shown in groups of consecutive values, each column the mean of its group, so a
/// long run still fits. The last column can be drawn apart (an unfinished value).
/// </summary>
public sealed class BarChart : MonoBehaviour
{
    private Image[] _columns = [];
    private readonly List<float> _shown = new();

    /// <summary>The widest a column's slot gets, in pixels: a short run stays a row of columns, not a few slabs.</summary>
    public float maxSlot { get; set; } = 30f;

    /// <summary>Share of a slot the column fills; the rest is the gap between columns.</summary>
    public float columnShare { get; set; } = 0.7f;

    /// <summary>The height the tallest column reaches is at least this value's, so a run of ones is not a wall.</summary>
    public float minScale { get; set; } = 1f;

    public Color columnColor { get; set; } = UiStyle.Primary;
    public Color lastColor { get; set; } = UiStyle.SoftInk;

    /// <summary>Columns the chart can show at most.</summary>
    public int Capacity => _columns.Length;

    /// <summary>The values of the columns shown now (group means when grouped).</summary>
    public IReadOnlyList<float> Columns => _shown;

    /// <summary>Values a column stands for: 1 unless the run was longer than the columns.</summary>
    public int GroupSize { get; private set; } = 1;

    /// <summary>The value the full height stands for.</summary>
    public float ScaleMax { get; private set; } = 1f;

    /// <summary>Makes the chart's <paramref name="capacity"/> columns under its node, all hidden.</summary>
    public void Build(int capacity)
    {
        if (capacity < 1)
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "a chart needs at least one column");
        foreach (var c in _columns)
            Destroy(c.gameObject);
        _columns = new Image[capacity];
        for (int i = 0; i < capacity; i++)
        {
            var column = Widgets.Node(transform, name + "Column" + i, Vector2.zero, Vector2.zero, Vector2.zero);
            var rt = column.GetComponent<RectTransform>()!;
            rt.pivot = new Vector2(0.5f, 0f);
            var image = column.AddComponent<Image>();
            image.sprite = UiArt.Shared.Bar;
            image.type = Image.Type.Sliced;
            image.raycastTarget = false;
            column.SetActive(false);
            _columns[i] = image;
        }
    }

    /// <summary>
    /// Shows the values (each 0 or more), the last one in <see cref="lastColor"/> when
    /// <paramref name="lastApart"/> and it has a column of its own.
    /// </summary>
    public void Show(IReadOnlyList<int> values, bool lastApart = false)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (_columns.Length == 0)
            throw new InvalidOperationException("the chart has no columns: call Build first");
        int n = values.Count;
        GroupSize = Math.Max(1, (n + _columns.Length - 1) / _columns.Length);
        int count = (n + GroupSize - 1) / GroupSize;
        _shown.Clear();
        float tallest = minScale;
        for (int c = 0; c < count; c++)
        {
            int from = c * GroupSize, to = Math.Min(n, from + GroupSize);
            float sum = 0f;
            for (int i = from; i < to; i++)
                sum += Math.Max(0, values[i]);
            float mean = sum / (to - from);
            _shown.Add(mean);
            tallest = MathF.Max(tallest, mean);
        }
        ScaleMax = tallest;

        var area = GetComponent<RectTransform>()!.GetScreenRect();
        float slot = count == 0 ? 0f : MathF.Min(maxSlot, area.width / count);
        float left = (area.width - slot * count) * 0.5f;
        for (int c = 0; c < _columns.Length; c++)
        {
            var image = _columns[c];
            if (c >= count)
            {
                image.gameObject.SetActive(false);
                continue;
            }
            var rt = image.rectTransform;
            // A column of nothing still shows as a sliver on the base line.
            float height = MathF.Max(3f, _shown[c] / tallest * area.height);
            rt.anchoredPosition = new Vector2(left + slot * (c + 0.5f), 0f);
            rt.sizeDelta = new Vector2(MathF.Max(2f, slot * columnShare), height);
            bool apart = lastApart && GroupSize == 1 && c == count - 1;
            image.color = apart ? lastColor : columnColor;
            image.gameObject.SetActive(true);
        }
    }
}
