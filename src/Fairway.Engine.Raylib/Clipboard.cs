using Rl = Raylib_cs.Raylib;

namespace Fairway.Engine.Raylib;

/// <summary>
/// The system clipboard's text, through the game window. Without an open window there is no
/// clipboard: reading gives "" and writing does nothing.
/// </summary>
public sealed class RaylibClipboard : IClipboard
{
    /// <summary>The clipboard's text, or "" when it holds none or no window is open.</summary>
    public string GetText()
    {
        if (!Rl.IsWindowReady())
            return "";
        return Rl.GetClipboardText_() ?? "";
    }

    /// <summary>Puts the text on the clipboard; false when no window is open to own it.</summary>
    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Rl.IsWindowReady())
            return false;
        Rl.SetClipboardText(text);
        return true;
    }
}
