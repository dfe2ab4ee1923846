using Korvane.Engine.Storage;

namespace Korvane.Engine.Tests.Storage;

/// <summary>What every store promises; both stores run the same cases so they cannot drift apart.</summary>
public sealed class PreferencesStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "korvane-prefs-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<string> Stores => new() { "memory", "file" };

    public void Dispose()
    {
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
        Assert.Equal(0.25f, store.GetFloat("volume", 0.25f));

        store.SetFloat("volume", 0.8f);
        Assert.Equal(0.8f, store.GetFloat("volume"));
        Assert.Equal("none", store.GetString("volume", "none"));

        store.SetString("volume", "");
        Assert.True(store.HasKey("volume"));
        Assert.Equal("", store.GetString("volume", "none"));
        Assert.Equal(-1f, store.GetFloat("volume", -1f));

        store.DeleteKey("volume");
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
        Assert.Equal(3f, store.GetFloat("rating"));
        Assert.False(store.HasKey("name"));
    }

    [Fact]
    public void The_memory_store_counts_its_flushes()
    {
        var store = new InMemoryPreferencesStore();
        store.SetString("a", "b");
        Assert.Equal(0, store.FlushCount);

        store.Flush();
        store.Flush();

        Assert.Equal(2, store.FlushCount);
        Assert.Equal("b", store.GetString("a"));
    }
}
