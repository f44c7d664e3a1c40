namespace Fairway.Platform;

/// <summary>
/// Alert dialogs: a modal card with a title, a message and one or two buttons that calls back
/// with the button chosen. Dialogs stack; the newest is on top.
/// </summary>
public interface IAlertDialogs
{
    /// <summary>A one-button alert; null where the platform cannot show one.</summary>
    AlertDialog? Alert(string title, string message, string button = "OK");

    /// <summary>A two-button alert; the first button is index 0. Null where the platform cannot show one.</summary>
    AlertDialog? ShowTwoButtonAlert(string title, string message, string button1, string button2);

    /// <summary>The dialogs open now, bottom first.</summary>
    IReadOnlyList<AlertDialog> Open { get; }

    /// <summary>Closes an open dialog as Escape would, with its back answer: what asked for it has gone. Nothing when it is closed already.</summary>
    void Dismiss(AlertDialog dialog);
}

/// <summary>One alert as shown: what it says and, once answered, which button was chosen.</summary>
public sealed class AlertDialog
{
    internal AlertDialog(string title, string message, IReadOnlyList<string> buttons)
    {
        Title = title;
        Message = message;
        Buttons = buttons;
    }

    public string Title { get; }
    public string Message { get; }

    /// <summary>The buttons' captions, first button first.</summary>
    public IReadOnlyList<string> Buttons { get; }

    /// <summary>The index of the button the dialog closed with; raised once, on the main thread.</summary>
    public event Action<int>? OnComplete;

    public bool IsOpen { get; private set; } = true;

    /// <summary>The button it closed with, or -1 while it is open.</summary>
    public int Answer { get; private set; } = -1;

    /// <summary>The answer Escape gives: the second button of two ("No"), the only button of one.</summary>
    public int BackAnswer => Buttons.Count > 1 ? 1 : 0;

    /// <summary>Closes the dialog with the button of that index and calls back; a dialog closes once.</summary>
    internal void Complete(int index)
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        Answer = index;
        OnComplete?.Invoke(index);
    }
}
