namespace Fairway.Engine;

/// <summary>A step of the focus toward a side of the view.</summary>
public enum FocusMove
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// A card, panel, dialog or screen whose controls the keys and a gamepad move between. Every
/// button below it that can be pressed joins its chain by itself; only the top layer (the one
/// drawn last of those shown and taking presses) has the focus, so a card open over a screen
/// keeps it until it closes, and the screen beneath gets its own focus back as it was.
/// <para>
/// Switched off or hidden, a layer forgets where its focus stood: the next time it comes up the
/// focus starts on <see cref="firstFocus"/>.
/// </para>
/// </summary>
public sealed class FocusLayer : Behaviour
{
    internal Button? _remembered;

    /// <summary>Where the focus starts when the layer comes up: the first of these that can take it, else the chain's first control (top left first).</summary>
    public Button?[] firstFocus { get; set; } = [];

    /// <summary>
    /// What Escape and the pad's B do while the layer is on top: true when the layer took the
    /// key (closed itself, say). Null, or false, lets the key through to the game beneath.
    /// </summary>
    public Func<bool>? back { get; set; }

    /// <summary>What the pad's Start does while the layer is on top (a start screen's Play): true when the layer took it. Null lets it through to the game.</summary>
    public Func<bool>? start { get; set; }

    /// <summary>While on top, no key or pad button reaches the game beneath at all, whether or not it moved the focus (a dialog).</summary>
    public bool modal { get; set; }

    /// <summary>Left and Right (the arrows', the d-pad's and the stick's) belong to the scene while the layer is on top, not to the focus (a carousel that turns with them).</summary>
    public bool sidewaysToScene { get; set; }

    protected override void OnEnable() => gameObject._runtime.UI.AddLayer(this);

    protected override void OnDisable()
    {
        _remembered = null;
        gameObject._runtime.UI.RemoveLayer(this);
    }
}
