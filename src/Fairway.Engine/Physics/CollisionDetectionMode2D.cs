namespace Fairway.Engine;

/// <summary>
/// How a moving body is kept from passing through things between two steps. Aether sweeps every
/// dynamic body through the step against static ground either way; continuous (Aether's bullet)
/// also sweeps it against other moving bodies.
/// </summary>
public enum CollisionDetectionMode2D
{
    Discrete = 0,
    Continuous = 1,
}
