/*
 * Runs the same cases against the in-memory and the file-backed preferences store, chosen by the
 * kind string that Stores supplies and Create turns into a store. The cases cover fallbacks,
 * replacing one kind of value by the other, deletion, and refusal of values that could not be
 * written out. A refused set must leave the earlier value in place. One further test covers the
 * flush counter that only the memory store is asked for here.
 */
using Korvane.Engine.Storage;

namespace Korvane.Engine.Tests.Storage;

/// <summary>What every store promises; both stores run the same cases so they cannot drift apart.</summary>
public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and no
    /// stored value leaks into the next.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "korvane-prefs-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<string> Stores => new() { "memory", "file" };

    public void Dispose()
    {
        // Cases on the memory store never touch the folder, and Directory.Delete throws when it is
        // missing.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private IPreferencesStore Create(string kind) => kind == "memory" ? new InMemoryPreferencesStore() : new FilePreferencesStore(folder);

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_key_holds_one_kind_of_value_and_setting_the_other_kind_replaces_it(string kind)
    {
        var store = Create(kind);
        Assert.False(store.HasKey("volume"));
        Assert.Equal("", store.GetString("volume"));
        Assert.Equal("fallback", store.GetString("volume", "fallback"));
        Assert.Equal(0f, store.GetFloat("volume"));
        Assert.Equal(0.5f, store.GetFloat("volume", 0.5f));

        store.SetString("volume", "loud");
        Assert.True(store.HasKey("volume"));
        Assert.Equal("loud", store.GetString("volume"));
        // The key exists but holds a string, so the float read returns its fallback instead of
        // converting or throwing.
        Assert.Equal(0.25f, store.GetFloat("volume", 0.25f));

        store.SetFloat("volume", 0.8f);
        Assert.Equal(0.8f, store.GetFloat("volume"));
        Assert.Equal("none", store.GetString("volume", "none"));

        // An empty string is a real value: the key still exists and "none" is not used. It also
        // replaces the float, so the float read falls back to -1.
        store.SetString("volume", "");
        Assert.True(store.HasKey("volume"));
        Assert.Equal("", store.GetString("volume", "none"));
        Assert.Equal(-1f, store.GetFloat("volume", -1f));

        store.DeleteKey("volume");
        // Deleting a key that was never set must pass without an exception.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("volume"));
        Assert.Equal("gone", store.GetString("volume", "gone"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Values_that_json_cannot_hold_are_refused_when_set(string kind)
    {
        var store = Create(kind);
        store.SetFloat("rating", 3f);

        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("rating", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("rating", float.PositiveInfinity));
        Assert.Throws<ArgumentNullException>(() => store.SetString("name", null!));
        // The refused calls came after 3 was stored, so this shows that they failed before
        // changing anything.
        Assert.Equal(3f, store.GetFloat("rating"));
        Assert.False(store.HasKey("name"));
    }

    // Kept out of the test data itself: the runner would pass a lone surrogate on as U+FFFD.
    private static readonly Dictionary<string, (string Refused, string Key, string Value)> LoneSurrogates = new()
    {
        ["a lone high surrogate"] = ("value", "name", "\ud800"),
        ["a lone low surrogate inside"] = ("value", "name", "a\udc00b"),
        ["a pair cut short at the end"] = ("value", "name", "🎖\ud83c"),
        ["a pair the wrong way round"] = ("value", "name", "\udc00\ud800"),
        ["a key with a lone surrogate"] = ("key", "k\ud800", "fine"),
    };

    /// <summary>
    /// Pairs each store kind with each case name: two stores and five names give ten cases. A new
    /// entry in LoneSurrogates is picked up here by itself.
    /// </summary>
    public static TheoryData<string, string> LoneSurrogateCases
    {
        get
        {
            var cases = new TheoryData<string, string>();
            foreach (var kind in Stores)
            {
                foreach (var name in LoneSurrogates.Keys)
                {
                    cases.Add(kind, name);
                }
            }

            return cases;
        }
    }

    // Such text has no UTF-8 form, so a flush would silently turn it into U+FFFD.
    [Theory]
    [MemberData(nameof(LoneSurrogateCases))]
    public void Text_with_a_lone_surrogate_is_refused_when_set(string kind, string text)
    {
        // The text parameter is only the name of a case; the strings under test come from the
        // table.
        var (refused, key, value) = LoneSurrogates[text];
        var store = Create(kind);
        store.SetString("name", "kept");

        var error = Assert.Throws<ArgumentException>(() => store.SetString(key, value));
        // ParamName tells whether the key or the value was refused, which the exception type alone
        // would not show.
        Assert.Equal(refused, error.ParamName);
        if (refused == "key")
        {
            Assert.Throws<ArgumentException>(() => store.SetFloat(key, 1f));
            Assert.False(store.HasKey(key));
        }

        Assert.Equal("kept", store.GetString("name"));
    }

    [Fact]
    public void The_memory_store_counts_its_flushes()
    {
        var store = new InMemoryPreferencesStore();
        store.SetString("a", "b");
        // Setting a value is not a flush; only the explicit calls below count, even the second,
        // which has nothing new to write.
        Assert.Equal(0, store.FlushCount);

        store.Flush();
        store.Flush();

        Assert.Equal(2, store.FlushCount);
        Assert.Equal("b", store.GetString("a"));
    }
}
