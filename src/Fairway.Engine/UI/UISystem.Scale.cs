namespace Fairway.Engine;

public sealed partial class UISystem
{
    private float _scale = 1f;

    /// <summary>
    /// How large the interface is drawn, 1 for its own size: the player's "UI scale". The nodes
    /// of a canvas grow by it where the canvas has a scaler (see the platform's UiScaler), each as
    /// far as it fits; from 0.5 to 3, anything else is taken as 1.
    /// </summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) && value >= 0.5f && value <= 3f ? value : 1f;
    }
}
