namespace Fairway.Engine;

/// <summary>The system clipboard's text, as far as a host can reach it.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or "" when it holds none.</summary>
    string GetText();

    /// <summary>Puts the text on the clipboard; false when there is no clipboard to take it.</summary>
    bool SetText(string text);
}

/// <summary>
/// A clipboard of the run's own, for headless runs and tests: what is set is read back, and
/// nothing leaves the process.
/// </summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        return true;
    }
}
