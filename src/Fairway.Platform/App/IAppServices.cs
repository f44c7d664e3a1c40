namespace Fairway.Platform;

/// <summary>What the game asks of the system it runs on: open an address, quit, say what it is.</summary>
public interface IAppServices
{
    /// <summary>
    /// Opens the address in the program the system picks for it (browser, mail, store). Only
    /// http, https, mailto and the two store schemes are opened; anything else is refused with
    /// a warning. False when refused or when the system could not open it.
    /// </summary>
    bool OpenURL(string url);

    /// <summary>
    /// Shows a folder of the game's own (where its pictures go) in the system's file manager.
    /// False when the folder is not there or nothing could show it.
    /// </summary>
    bool OpenFolder(string path);

    /// <summary>Ends the run after this frame; the preferences are saved on the way out.</summary>
    void Quit();

    /// <summary>The platform's name as the game reports it, such as "Linux".</summary>
    string PlatformName { get; }

    /// <summary>The version string of this build.</summary>
    string Version { get; }
}
