using System.Diagnostics;
using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Platform;

/// <summary>How the desktop platform is set up for a run.</summary>
public sealed record DesktopPlatformOptions
{
    /// <summary>The achievements and leaderboards the game registers.</summary>
    public required GameServicesCatalog Catalog { get; init; }

    /// <summary>The wall clock; the system's unless a test sets its own.</summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>Starts the system's opener for an address; null opens nothing and only records it (headless runs, tests).</summary>
    public Func<ProcessStartInfo, bool>? StartProcess { get; init; }

    /// <summary>Where shared pictures and GIFs are written.</summary>
    public required string PicturesFolder { get; init; }

    /// <summary>Where and how GIFs are uploaded; the environment's settings unless set.</summary>
    public GiphyOptions Giphy { get; init; } = GiphyOptions.FromEnvironment();

    /// <summary>Sends the uploads; tests put a loopback server's handler here.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }

    /// <summary>House ads are shown; off, no ad of any kind is ever ready or shown.</summary>
    public bool Ads { get; init; } = true;

    /// <summary>What the house ads say, asked each time one shows.</summary>
    public Func<IReadOnlyList<HouseAd>> AdContent { get; init; } = static () => [];

    /// <summary>The game's name and its page in the desktop store, for the rating card.</summary>
    public string GameName { get; init; } = "the game";

    public Func<string?> StoreLink { get; init; } = static () => null;
}

/// <summary>Composes the desktop's stand-ins for the phone services and adds them to the engine.</summary>
public static class DesktopPlatform
{
    public static PlatformServices Compose(EngineRuntime runtime, DesktopPlatformOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        var layer = new OverlayLayer(runtime);
        // The keys' focus is drawn over everything, the platform's cards too.
        FocusRing.Create();
        var agent = PlatformAgent.Create();
        var encoder = new ImageSharpGifEncoder(options.PicturesFolder, runtime.Log);
        var upload = new GiphyUpload(options.Giphy, runtime.Log, options.HttpHandler);
        var app = new DesktopAppServices(runtime.App, runtime.Log, options.StartProcess, layer, runtime.Clipboard);
        var services = new PlatformServices
        {
            WallClock = options.WallClock,
            App = app,
            Dialogs = new WindowAlertDialogs(runtime, layer),
            GameServices = new LocalGameServices(runtime.Prefs, agent, layer, options.WallClock, options.Catalog, runtime.Log),
            Clipboard = runtime.Clipboard,
            Sharing = new DesktopSharing(options.PicturesFolder, runtime.Clipboard, layer, runtime.Log),
            Clips = new DesktopClips(),
            GifEncoder = encoder,
            GifUpload = upload,
            Advertising = new HouseAds(layer, agent, options.AdContent, options.Ads, runtime.Log),
            StoreReview = new RatingCard(runtime.Prefs, layer, options.WallClock, app, options.StoreLink, options.GameName, runtime.Log),
            Overlays = layer,
            Agent = agent,
        };
        services.Quitting += encoder.Cancel;
        services.Quitting += upload.Dispose;
        agent.Quitting += services.Quit;
        runtime.Services.Add(services);
        return services;
    }
}
