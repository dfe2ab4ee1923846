using System.Text.Json;
using Korvane.Engine.Core;
using Korvane.Engine.Storage;

namespace Korvane.Engine.Tests.Storage;

public sealed class FilePreferencesStoreTests : IDisposable
{
    private static readonly DateTime Now = new(2031, 4, 5, 6, 7, 8, DateTimeKind.Utc);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "korvane-prefs-" + Guid.NewGuid().ToString("N"), "data");
    private readonly CapturingLogSink log = new();

    public FilePreferencesStoreTests()
    {
        Log.AddSink(log);
        RealWorldClock.Current = new FixedRealWorldClock(Now);
    }

    private string PrefsPath => Path.Combine(folder, FilePreferencesStore.FileName);

    private string TemporaryPath => Path.Combine(folder, FilePreferencesStore.TemporaryFileName);

    private string KeptPath => PrefsPath + ".unreadable-20310405-060708";

    public void Dispose()
    {
        Log.RemoveSink(log);
        RealWorldClock.Reset();
        var parent = Path.GetDirectoryName(folder)!;
        if (Directory.Exists(parent))
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    [Fact]
    public void Values_survive_a_flush_and_a_new_store_exactly()
    {
        var strings = new Dictionary<string, string>
        {
            ["name"] = "Ärger \"Kapitän\" 塹壕 🎖",
            ["path"] = "C:\\saves\\a\nb\tc",
            ["empty"] = "",
            ["json"] = """{"not": "parsed"}""",
            ["clé spéciale \"quoted\""] = "value",
        };
        var floats = new Dictionary<string, float>
        {
            ["tenth"] = 0.1f,
            ["tiny"] = 1e-7f,
            ["smallest"] = float.Epsilon,
            ["largest"] = float.MaxValue,
            ["negative"] = -123.456f,
            ["whole"] = 3f,
            ["third"] = 1f / 3f,
        };
        var first = new FilePreferencesStore(folder);
        foreach (var (key, value) in strings)
        {
            first.SetString(key, value);
        }

        foreach (var (key, value) in floats)
        {
            first.SetFloat(key, value);
        }

        first.SetString("doomed", "x");
        first.DeleteKey("doomed");
        first.Flush();

        var second = new FilePreferencesStore(folder);
        foreach (var (key, value) in strings)
        {
            Assert.Equal(value, second.GetString(key, "missing"));
        }

        foreach (var (key, value) in floats)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(second.GetFloat(key, float.NaN)));
            Assert.Equal("not a string", second.GetString(key, "not a string"));
        }

        Assert.False(second.HasKey("doomed"));
        Assert.False(File.Exists(TemporaryPath));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_file_is_one_json_object_of_strings_and_numbers()
    {
        var store = new FilePreferencesStore(folder);
        store.SetString("name", "Ada");
        store.SetFloat("volume", 0.1f);
        store.Flush();

        using var document = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        Assert.Equal("Ada", document.RootElement.GetProperty("name").GetString());
        Assert.Equal("0.1", document.RootElement.GetProperty("volume").GetRawText());
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_a_flush()
    {
        var store = new FilePreferencesStore(folder);
        Assert.True(Directory.Exists(folder));
        store.SetString("a", "1");
        Assert.False(File.Exists(PrefsPath));

        store.Flush();
        var flushed = File.ReadAllBytes(PrefsPath);
        store.SetString("a", "2");
        store.SetFloat("b", 2f);
        store.DeleteKey("a");

        Assert.Equal(flushed, File.ReadAllBytes(PrefsPath));
        Assert.Equal("1", new FilePreferencesStore(folder).GetString("a"));
    }

    [Theory]
    [InlineData("{\"a\": \"tor")]
    [InlineData("garbage \u0000\u0001")]
    [InlineData("")]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_replaced(string leftover)
    {
        var before = new FilePreferencesStore(folder);
        before.SetString("coins", "250");
        before.Flush();
        File.WriteAllText(TemporaryPath, leftover);

        var after = new FilePreferencesStore(folder);
        Assert.Equal("250", after.GetString("coins"));
        after.SetString("coins", "300");
        after.Flush();

        Assert.False(File.Exists(TemporaryPath));
        Assert.Equal("300", new FilePreferencesStore(folder).GetString("coins"));
        Assert.Empty(log.Entries);
    }

    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "not JSON", "coins=250"u8.ToArray() },
        { "cut short", "{\"coins\": \"25"u8.ToArray() },
        { "empty", Array.Empty<byte>() },
        { "not an object", "[\"coins\", 250]"u8.ToArray() },
        { "a boolean value", "{\"name\": \"Ada\", \"music\": true}"u8.ToArray() },
        { "a nested value", "{\"name\": {\"first\": \"Ada\"}}"u8.ToArray() },
        { "a null value", "{\"name\": null}"u8.ToArray() },
        { "beyond float", "{\"volume\": 1e39}"u8.ToArray() },
        { "not UTF-8", new byte[] { (byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}' } },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_aside_untouched_and_the_store_starts_empty(string problem, byte[] content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(PrefsPath, content);

        var store = new FilePreferencesStore(folder);

        Assert.False(store.HasKey("name"), problem);
        Assert.False(store.HasKey("coins"), problem);
        Assert.False(File.Exists(PrefsPath), problem);
        Assert.Equal(content, File.ReadAllBytes(KeptPath));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(KeptPath, warning.Message);

        store.SetString("name", "fresh");
        store.Flush();
        Assert.Equal("fresh", new FilePreferencesStore(folder).GetString("name"));
        Assert.Equal(content, File.ReadAllBytes(KeptPath));
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_gets_its_own_name()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(KeptPath, "first");
        File.WriteAllText(KeptPath + "-1", "second");
        File.WriteAllText(PrefsPath, "third");

        _ = new FilePreferencesStore(folder);

        Assert.Equal("first", File.ReadAllText(KeptPath));
        Assert.Equal("second", File.ReadAllText(KeptPath + "-1"));
        Assert.Equal("third", File.ReadAllText(KeptPath + "-2"));
        Assert.Contains(KeptPath + "-2", Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void A_byte_order_mark_from_an_editor_is_not_damage()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(PrefsPath, new byte[] { 0xEF, 0xBB, 0xBF }.Concat("{\"name\": \"Ada\", \"volume\": 0.5}"u8.ToArray()).ToArray());

        var store = new FilePreferencesStore(folder);

        Assert.Equal("Ada", store.GetString("name"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Empty(log.Entries);
    }
}
