namespace Fairway.Engine;

/// <summary>The UI's share of the pointer: hover, press and click of controls.</summary>
public sealed class UISystem
{
    private readonly EngineRuntime _runtime;

    internal UISystem(EngineRuntime runtime) => _runtime = runtime;

    internal bool CapturesPress(Vector2 pointer) => false;

    internal void ProcessPointer(in InputFrame frame)
    {
    }
}
