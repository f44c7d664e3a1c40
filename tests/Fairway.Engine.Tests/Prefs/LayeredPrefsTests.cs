/*
 * Runs LayeredPrefs over an in-memory or SQLite store and checks which layer each read and write
 * reaches. Outside a sandbox, writes go to the store. After EnterSandbox they stay in a layer
 * above it, and LeaveSandbox drops that layer so the stored values show again. The folder fixture
 * opens and reopens the stores and collects the logged warnings.
 */
namespace Fairway.Engine.Tests.Prefs;

/// <summary>The sandbox over the preference store: what is played inside it is seen inside it and never reaches the store.</summary>
public sealed class LayeredPrefsTests : IDisposable
{
    private readonly PrefsFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private LayeredPrefs Open(StoreKind kind) => new(_folder.Open(kind), _folder.Log);

    [Theory]
    [InlineData(StoreKind.Memory)]
    [InlineData(StoreKind.Sqlite)]
    public void Writes_deletes_and_a_clear_inside_the_sandbox_are_seen_there_and_gone_when_it_is_left(StoreKind kind)
    {
        var prefs = Open(kind);
        prefs.SetInt("coins", 40);
        prefs.SetString("best", "12");
        prefs.SetString("skin", "ember");

        prefs.EnterSandbox();
        prefs.SetInt("coins", 90);
        prefs.SetString("daily", "7");
        // The stored "ember" must be hidden, not just left unwritten: reads give the caller's
        // default until the key is set again.
        prefs.DeleteKey("skin");
        Assert.Equal((90, "7", "12"), (prefs.GetInt("coins"), prefs.GetString("daily"), prefs.GetString("best")));
        Assert.False(prefs.HasKey("skin"));
        Assert.Equal("classic", prefs.GetString("skin", "classic"));
        prefs.SetString("skin", "beach");
        Assert.Equal("beach", prefs.GetString("skin"));
        prefs.Save();
        // Reads the store underneath directly, showing that even Save inside the sandbox did not
        // pass the 90 down.
        Assert.Equal(40, prefs.Store.GetInt("coins"));

        // Must also hide keys that the sandbox never touched, such as "best", while later writes
        // show as usual.
        prefs.DeleteAll();
        Assert.False(prefs.HasKey("best"));
        Assert.Equal(-1, prefs.GetInt("coins", -1));
        prefs.SetInt("coins", 1);
        Assert.Equal(1, prefs.GetInt("coins"));

        prefs.LeaveSandbox();
        Assert.False(prefs.InSandbox);
        Assert.Equal((40, "12", "ember"), (prefs.GetInt("coins"), prefs.GetString("best"), prefs.GetString("skin")));
        Assert.False(prefs.HasKey("daily"));

        // And outside it, writes reach the store again.
        prefs.SetInt("coins", 41);
        Assert.Equal(41, prefs.Store.GetInt("coins"));
    }

    [Fact]
    public void Nothing_written_in_a_sandbox_is_on_disk_for_the_next_run()
    {
        var prefs = Open(StoreKind.Sqlite);
        prefs.SetString("WordsFound", "5");
        prefs.Save();
        prefs.EnterSandbox();
        prefs.SetString("WordsFound", "30");
        prefs.SetInt("TARVO_GAMES_PLAYED", 3);
        prefs.Save();

        // Reads through a reopened store, so the result comes from what was saved and not from
        // values held by the first one.
        var next = _folder.Reopen(prefs.Store);
        Assert.Equal("5", next.GetString("WordsFound"));
        Assert.False(next.HasKey("TARVO_GAMES_PLAYED"));
    }

    [Fact]
    public void A_value_of_the_other_kind_inside_the_sandbox_reads_as_the_default_with_one_warning()
    {
        var prefs = Open(StoreKind.Memory);
        prefs.EnterSandbox();
        prefs.SetString("coins", "many");
        // Three reads of the same mismatched key must log one warning between them, not three.
        for (int i = 0; i < 3; i++)
            Assert.Equal(-1, prefs.GetInt("coins", -1));
        Assert.Single(_folder.Warnings);
    }

    [Fact]
    public void A_second_sandbox_while_one_is_open_is_refused_and_leaving_none_does_nothing()
    {
        var prefs = Open(StoreKind.Memory);
        // Leaving with no sandbox open must not throw or stop the next one from opening.
        prefs.LeaveSandbox();
        prefs.EnterSandbox();
        var e = Assert.Throws<InvalidOperationException>(prefs.EnterSandbox);
        Assert.Contains("already open", e.Message);
        // The first sandbox is still open here, so null values and keys are refused inside it too.
        Assert.Throws<ArgumentNullException>(() => prefs.SetString("skin", null!));
        Assert.Throws<ArgumentNullException>(() => prefs.GetInt(null!));
    }
}
