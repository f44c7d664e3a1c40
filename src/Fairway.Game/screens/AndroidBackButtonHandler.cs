using Fairway.Engine;
using Fairway.Platform;

/// <summary>
/// The back key (Escape on the desktop, and the pad's B unless the player bound B to an action of
/// play) asks before the game quits: each release opens the exit dialog, and "Yes" quits, saving
/// the preferences on the way out. While a dialog, a panel or a card is open, the back key
/// belongs to it (it gives the dialog's "No", closes the card), so it never reaches this handler.
/// </summary>
public class AndroidBackButtonHandler : MonoBehaviour
{
    public string title = "Exit Game";
    public string message = "Are you sure you want to exit?";
    public string yesButton = "Yes";
    public string noButton = "No";

    /// <summary>The exit dialog and the quit. Set in the scene.</summary>
    public IAlertDialogs dialogs = null!;
    public IAppServices app = null!;

    /// <summary>The run, which says whether the pad's B is a back key and what the player bound. Set in the scene.</summary>
    public GameRun? run;

    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.Escape) || PadBack())
            AskToQuit();
    }

    private bool PadBack()
        => run is { MenuKeys: true } r && !r.PlayControls.Uses(GamepadButton.East) && Input.GetGamepadButtonUp(GamepadButton.East);

    // A method of its own: the answer's handler captures the app, and a capture allocates
    // where its scope begins, which in Update would be every frame.
    private void AskToQuit()
    {
        var dialog = dialogs.ShowTwoButtonAlert(title, message, yesButton, noButton);
        if (dialog is null)
            return;
        var quit = app;
        dialog.OnComplete += index =>
        {
            if (index == 0)
                quit.Quit();
        };
    }
}
