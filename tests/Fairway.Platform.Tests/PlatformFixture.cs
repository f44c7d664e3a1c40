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

    /// <summary>Presses and releases on the middle of the visible node of that name.</summary>
    public void Click(string nodeName)
    {
        var node = GameObject.Find(nodeName) ?? throw new Xunit.Sdk.XunitException($"no visible node is named \"{nodeName}\"");
        var at = node.GetComponent<RectTransform>()!.GetScreenRect().center;
        int frame = Host.Frame + 1;
        Host.Input.Press(at, frame);
        Host.Input.Release(at, frame + 1);
        Host.Step(2);
    }

    /// <summary>
    /// Steps frames, a few milliseconds of real time apart, until the condition holds: work on
    /// other threads (an export, an upload) takes real time, which headless frames barely do.
    /// </summary>
    public bool WaitFor(Func<bool> condition, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition())
                return true;
            Host.Step();
            Thread.Sleep(5);
        }
        return condition();
    }

    public void Tap(KeyCode key)
    {
        Host.Input.TapKey(key);
        Host.Step(2);
    }

    public IEnumerable<string> Warnings => Runtime.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDir)
            Dir.Delete(recursive: true);
    }
}
