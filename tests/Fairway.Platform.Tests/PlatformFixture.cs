using Fairway.Engine;
using Fairway.Engine.Hosting;
using Microsoft.Extensions.Time.Testing;

namespace Fairway.Platform.Tests;

/// <summary>One engine runs in a process at a time, so every test that starts one runs in this collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlatformCollection
{
    public const string Name = "platform";
}

/// <summary>A headless engine with the desktop platform composed on it, a data folder of its own and a wall clock the test moves.</summary>
public sealed class PlatformFixture : IDisposable
{
    public static readonly GameServicesCatalog Catalog = new(
        [new AchievementInfo("25 LEVEL", "Sink 25 holes in all"), new AchievementInfo("50 LEVEL", "Sink 50 holes in all")],
        ["High Score"]);

    private readonly bool _ownsDir;

    public PlatformFixture(DirectoryInfo? dataDir = null, GiphyOptions? giphy = null, bool ads = true)
    {
        _ownsDir = dataDir is null;
        Dir = dataDir ?? Directory.CreateTempSubdirectory("fairway-platform-");
        Host = new HeadlessHost(new HeadlessOptions { Seed = 1, DataDirectory = Dir.FullName, DefaultFrameRate = 30 });
        Clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 24, 9, 0, 0, TimeSpan.Zero));
        Clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        Host.Load("Empty", () => { });
        Platform = DesktopPlatform.Compose(Host.Runtime, new DesktopPlatformOptions
        {
            Catalog = Catalog,
            WallClock = Clock,
            PicturesFolder = Path.Combine(Dir.FullName, "pictures"),
            Giphy = giphy ?? new GiphyOptions { Endpoint = "http://127.0.0.1:9/", Timeout = TimeSpan.FromSeconds(2) },
            Ads = ads,
            AdContent = () => [new HouseAd("A FREE GIFT EVERY 6 HOURS", "Open the daily gift."), new HouseAd("YOUR BEST: 12", "One more game?")],
            GameName = "Endless Fairway",
            StoreLink = () => "https://endless-fairway.example/store",
        });
    }

    public DirectoryInfo Dir { get; }
    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public FakeTimeProvider Clock { get; }
    public PlatformServices Platform { get; }
    public LocalGameServices Games => (LocalGameServices)Platform.GameServices;
    public string Pictures => Path.Combine(Dir.FullName, "pictures");


    public IEnumerable<string> Warnings => Runtime.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>Clicks the shown UI node of that name, as a player would.</summary>
    public void Click(string nodeName) => Host.Click(nodeName);

    public void Tap(KeyCode key) => Host.Tap(key);

    /// <summary>Steps frames a few milliseconds of real time apart until the condition holds, for work on other threads.</summary>
    public bool WaitFor(Func<bool> condition, double seconds = 20) => Host.WaitFor(condition, TimeSpan.FromSeconds(seconds));

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDir)
            Dir.Delete(recursive: true);
    }
}
