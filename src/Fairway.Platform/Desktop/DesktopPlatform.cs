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
}

/// <summary>Composes the desktop's stand-ins for the phone services and adds them to the engine.</summary>
public static class DesktopPlatform
{
    public static PlatformServices Compose(EngineRuntime runtime, DesktopPlatformOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        var layer = new OverlayLayer(runtime);
        var agent = PlatformAgent.Create();
        var services = new PlatformServices
        {
            WallClock = options.WallClock,
            App = new DesktopAppServices(runtime.App, runtime.Log, options.StartProcess),
            Dialogs = new WindowAlertDialogs(runtime, layer),
            GameServices = new LocalGameServices(runtime.Prefs, agent, layer, options.WallClock, options.Catalog, runtime.Log),
            Clipboard = runtime.Clipboard,
            Overlays = layer,
            Agent = agent,
        };
        runtime.Services.Add(services);
        return services;
    }
}
