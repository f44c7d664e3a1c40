/*
 * Checks that preferences set by scripts survive from one engine run to the next when both use the
 * same data folder, and vanish when there is none. Each run is an EngineFixture in its own using
 * block, so the first engine is shut down before the second starts. The static PlayerPrefs calls
 * inside a block go to the engine running at that moment.
 */
using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.Prefs;

/// <summary>The scripts' <see cref="PlayerPrefs"/> through a running engine and its data folder.</summary>
[Collection(EngineCollection.Name)]
public sealed class PlayerPrefsTests : IDisposable
{
    private readonly PrefsFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private sealed class Counter : MonoBehaviour
    {
        protected override void Update()
        {
            // A missing key reads as 0, so the first frame stores 1 and 25 frames store 25. Save
            // runs at 10 and 20 only, which leaves the last five counts without a Save of their
            // own.
            int shots = PlayerPrefs.GetInt("shots") + 1;
            PlayerPrefs.SetInt("shots", shots);
            if (shots % 10 == 0)
                PlayerPrefs.Save();
        }
    }

    [Fact]
    public void What_a_script_sets_is_there_when_the_engine_starts_again_on_the_same_data_folder()
    {
        using (var run = new EngineFixture(dataDirectory: _folder.Dir))
        {
            var store = Assert.IsType<SqlitePrefsStore>(run.Runtime.Prefs.Store);
            Assert.Equal(_folder.DbPath, store.FilePath);
            run.Host.Load("Main", () => new GameObject("counter").AddComponent<Counter>());
            run.Host.Step(25);
            PlayerPrefs.SetString("skin", "ember");
            PlayerPrefs.SetInt("temp", 1);
            PlayerPrefs.DeleteKey("temp");
            Assert.Equal(25, PlayerPrefs.GetInt("shots"));
        }

        using (var next = new EngineFixture(dataDirectory: _folder.Dir))
        {
            Assert.Equal(25, PlayerPrefs.GetInt("shots"));
            Assert.Equal("ember", PlayerPrefs.GetString("skin"));
            Assert.True(PlayerPrefs.HasKey("skin"));
            Assert.False(PlayerPrefs.HasKey("temp"));
            // "shots" holds an integer, so the string read returns the default and logs the one
            // warning counted below.
            Assert.Equal("none", PlayerPrefs.GetString("shots", "none"));
            Assert.Equal(1, next.Runtime.Log.WarningCount);

            PlayerPrefs.DeleteAll();
            Assert.False(PlayerPrefs.HasKey("skin"));
        }
    }

    [Fact]
    public void Without_a_data_folder_preferences_live_in_memory_for_the_run()
    {
        using (var run = new EngineFixture())
        {
            Assert.IsType<MemoryPrefsStore>(run.Runtime.Prefs.Store);
            PlayerPrefs.SetInt("coins", 3);
            PlayerPrefs.Save();
            Assert.Equal(3, PlayerPrefs.GetInt("coins"));
        }

        using (new EngineFixture())
            Assert.False(PlayerPrefs.HasKey("coins"));
    }
}
