namespace Fairway.Engine;

/// <summary>
/// Sees each frame's input after the source has reported it and before the UI and the game read
/// it, and may take part of it: a modal card keeps the keys for itself while it is open. Filters
/// run in the order they were added; what one takes, later ones and the game no longer see.
/// </summary>
public interface IInputFilter
{
    void Filter(ref InputFrame frame);
}
