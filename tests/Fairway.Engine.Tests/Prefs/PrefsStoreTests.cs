/*
 * Runs the same expectations against the memory store and the SQLite store, so that scripts see
 * one behaviour whichever is in use. Each theory row names a StoreKind, the test opens that store
 * through its own PrefsFolder, and the folder's log supplies the warnings to count. Covered are
 * defaults, kinds, deletion, refused arguments and text that is not valid Unicode.
 */
namespace Fairway.Engine.Tests.Prefs;

/// <summary>What every preference store does alike, file or memory.</summary>
public sealed class PrefsStoreTests : IDisposable
{
    private readonly PrefsFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<StoreKind> Stores => new() { StoreKind.Memory, StoreKind.Sqlite };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Entries_read_back_as_written_and_missing_ones_give_the_callers_default(StoreKind kind)
    {
        var store = _folder.Open(kind);
        // Nothing is written yet, so these reads show the built-in defaults, 0 and the empty
        // string, beside the caller's own.
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal(7, store.GetInt("coins", 7));
        Assert.Equal("", store.GetString("skin"));
        Assert.Equal("classic", store.GetString("skin", "classic"));

        PrefsSamples.WriteAll(store);

        PrefsSamples.AssertAll(store);
        Assert.Equal(7, store.GetInt("COINS", 7));
        Assert.Empty(_folder.Warnings);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void An_entry_overwritten_with_the_other_kind_reads_as_its_new_kind(StoreKind kind)
    {
        var store = _folder.Open(kind);
        // A key has one entry whatever its kind: the string replaces the integer, so the integer
        // read afterwards falls back to -1 and does not find 3.
        store.SetInt("reward", 3);
        store.SetString("reward", "claimed");

        Assert.Equal("claimed", store.GetString("reward"));
        Assert.Equal(-1, store.GetInt("reward", -1));
    }

    [Theory]
    [InlineData(StoreKind.Memory, true)]
    [InlineData(StoreKind.Memory, false)]
    [InlineData(StoreKind.Sqlite, true)]
    [InlineData(StoreKind.Sqlite, false)]
    public void Reading_the_other_kind_gives_the_default_and_one_warning_for_that_key(StoreKind kind, bool storedAsInt)
    {
        var store = _folder.Open(kind);
        if (storedAsInt)
            store.SetInt("best", 40);
        else
            store.SetString("best", "forty");

        // Repeats the mismatched read as a script would each frame. All five reads return the
        // default, but only the first may add to the log.
        for (int frame = 0; frame < 5; frame++)
        {
            if (storedAsInt)
                Assert.Equal("none", store.GetString("best", "none"));
            else
                Assert.Equal(-1, store.GetInt("best", -1));
        }

        var warning = Assert.Single(_folder.Warnings);
        Assert.Contains("\"best\"", warning.Message);
        // The entry itself is untouched and still reads as its own kind.
        if (storedAsInt)
            Assert.Equal(40, store.GetInt("best"));
        else
            Assert.Equal("forty", store.GetString("best"));

        // Warnings are limited per key, not per store: a mismatch on a second key adds its own,
        // making two.
        store.SetString("other", "x");
        store.GetInt("other");
        Assert.Equal(2, _folder.Warnings.Count);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteKey_removes_one_entry_and_DeleteAll_every_entry(StoreKind kind)
    {
        var store = _folder.Open(kind);
        store.SetInt("coins", 5);
        store.SetString("skin", "ember");
        // Differs from "skin" only in case, so it must survive the deletion of "skin" below.
        store.SetInt("Skin", 2);
        Assert.True(store.HasKey("coins"));
        Assert.True(store.HasKey("skin"));
        Assert.False(store.HasKey("SKIN"));

        store.DeleteKey("skin");
        // Deleting a key that does not exist is accepted silently; the final check finds no
        // warnings.
        store.DeleteKey("never-set");

        Assert.False(store.HasKey("skin"));
        Assert.Equal("gone", store.GetString("skin", "gone"));
        Assert.Equal(2, store.GetInt("Skin"));
        Assert.Equal(5, store.GetInt("coins"));

        store.DeleteAll();

        Assert.False(store.HasKey("coins"));
        Assert.False(store.HasKey("Skin"));
        // The store stays usable after being emptied.
        store.SetInt("coins", 9);
        Assert.Equal(9, store.GetInt("coins"));
        Assert.Empty(_folder.Warnings);
    }

    public static TheoryData<StoreKind, string, string> NullArguments()
    {
        // Each pair is a call and the parameter its exception must name. SetString appears twice
        // because both its arguments are refused. Seven pairs for two stores give 14 rows.
        var calls = new (string call, string param)[]
        {
            ("GetInt", "key"), ("SetInt", "key"), ("GetString", "key"), ("SetString key", "key"),
            ("SetString value", "value"), ("HasKey", "key"), ("DeleteKey", "key"),
        };
        var data = new TheoryData<StoreKind, string, string>();
        foreach (var kind in new[] { StoreKind.Memory, StoreKind.Sqlite })
        {
            foreach (var (call, param) in calls)
                data.Add(kind, call, param);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(NullArguments))]
    public void A_null_key_or_string_is_refused_with_a_message_that_says_what_to_pass(StoreKind kind, string call, string param)
    {
        var store = _folder.Open(kind);
        // The switch only builds the delegate; the store call happens inside Assert.Throws. A
        // label missing here fails at once, outside that assertion, so new rows above need a
        // matching arm.
        Action act = call switch
        {
            "GetInt" => () => store.GetInt(null!),
            "SetInt" => () => store.SetInt(null!, 1),
            "GetString" => () => store.GetString(null!),
            "SetString key" => () => store.SetString(null!, "x"),
            "SetString value" => () => store.SetString("name", null!),
            "HasKey" => () => store.HasKey(null!),
            "DeleteKey" => () => store.DeleteKey(null!),
            _ => throw new ArgumentOutOfRangeException(nameof(call), call, "no such call in this test"),
        };

        var e = Assert.Throws<ArgumentNullException>(act);

        Assert.Equal(param, e.ParamName);
        // A null value is reported with the key it was meant for, so the message for that row
        // contains "name".
        Assert.Contains(param == "key" ? "key cannot be null" : "SetString(\"name\") was given null", e.Message);
        // A refused value must leave no entry behind under its key.
        Assert.False(store.HasKey("name"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_lone_surrogate_is_refused_in_a_key_and_replaced_in_a_value(StoreKind kind)
    {
        var store = _folder.Open(kind);

        // The four letters of "name" take indexes 0 to 3, so the unpaired surrogate is at index 4,
        // the position the message has to give.
        var e = Assert.Throws<ArgumentException>(() => store.SetInt("name\uD800", 1));
        Assert.Contains("index 4", e.Message);

        // As the file keeps it, so this run reads what the next one will.
        store.SetString("name", "Ad\uDC00a");
        Assert.Equal("Ad\uFFFDa", store.GetString("name"));
    }
}
