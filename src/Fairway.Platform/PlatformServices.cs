using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Platform;

/// <summary>
/// Every service the game asks of the platform, one interface each, as the composition root
/// chose them for this run. The scenes hand each component the services it uses; they live as
/// long as the engine they were added to.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>"Now" for everything that follows the wall clock: the daily reward, stored dates, the rating rules.</summary>
    public required TimeProvider WallClock { get; init; }

    public required IAppServices App { get; init; }
    public required IAlertDialogs Dialogs { get; init; }
    public required IGameServices GameServices { get; init; }
    public required IClipboard Clipboard { get; init; }
    public required ISharing Sharing { get; init; }
    public required IClips Clips { get; init; }
    public required IGifEncoder GifEncoder { get; init; }
    public required IGifUpload GifUpload { get; init; }
    public required IAdvertising Advertising { get; init; }
    public required IStoreReview StoreReview { get; init; }

    /// <summary>The layer the platform's cards and notices are drawn in.</summary>
    public required OverlayLayer Overlays { get; init; }

    /// <summary>The platform's object in the engine, for its later callbacks.</summary>
    public required PlatformAgent Agent { get; init; }

    /// <summary>How many times the game asked the platform to initialise itself.</summary>
    public int InitializeRequests { get; private set; }

    /// <summary>Things to stop when the game ends: running exports and uploads.</summary>
    public event Action? Quitting;

    /// <summary>The game is ending: exports and uploads in flight stop and report nothing.</summary>
    public void Quit() => Quitting?.Invoke();

    /// <summary>
    /// The start-up request: the game services begin signing the player in. Asking again (a
    /// copy of the premium switch in a reloaded scene does) changes nothing.
    /// </summary>
    public void Initialize()
    {
        InitializeRequests++;
        GameServices.Init();
    }
}
