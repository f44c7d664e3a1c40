namespace Fairway.Engine;

/// <summary>
/// How <see cref="Rigidbody2D.AddForce(Vector2, ForceMode2D)"/> acts: a force over the next
/// physics step, or an impulse that changes the velocity at once.
/// </summary>
public enum ForceMode2D
{
    Force = 0,
    Impulse = 1,
}
