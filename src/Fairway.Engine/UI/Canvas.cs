namespace Fairway.Engine;

/// <summary>
/// The root of a UI tree: its children are laid out in the whole 1280 x 720 logical view, in
/// pixels from the bottom left. Canvases draw over the world in ascending <see cref="sortingOrder"/>
/// (then creation order); inside one, a parent draws before its children and children in
/// sibling order, so the last sibling is on top. A canvas under another canvas is part of its
/// parent's tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Draw order across canvases: higher is on top and is hit first.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set => SetLayout(ref _sortingOrder, value);
    }

    private int _sortingOrder;

    /// <summary>The area the canvas covers, in logical pixels.</summary>
    public Rect pixelRect => UISystem.ScreenRect;

    /// <summary>No canvas above it in the hierarchy: it draws on its own, in its sorting order.</summary>
    public bool isRootCanvas => !HasCanvasAbove(transform);

    protected override void OnEnable() => gameObject._runtime.UI.AddCanvas(this);

    protected override void OnDisable() => gameObject._runtime.UI.RemoveCanvas(this);

    internal static bool HasCanvasAbove(Transform t)
    {
        for (var p = t.parent; p is not null; p = p.parent)
        {
            var c = p.GetComponent<Canvas>();
            if (c is not null && c.enabled)
                return true;
        }
        return false;
    }
}
