namespace Fairway.Engine;

/// <summary>A component that can be switched on and off with <see cref="enabled"/>.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>
    /// Switching off runs <c>OnDisable</c> and stops <c>Update</c>; switching on runs
    /// <c>OnEnable</c> and, the first time, <c>Start</c> before the next <c>Update</c>.
    /// </summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!_destroyed && gameObject is not null)
            {
                gameObject._runtime.UI.LayoutChanged();
                gameObject._runtime.RefreshEnabled(this);
            }
        }
    }

    internal override bool EnabledSelf => _enabled;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => IsLive;
}
