/*
 * Exercises FilePreferencesStore against real files: exact round trips, damaged content, planted
 * links, full disks and unreachable files. A store reads its file when constructed, keeps changes
 * in memory and writes them on Flush by way of a temporary file, so tests prepare the disk first,
 * then construct, and often open a second store to see what was really saved. Damage is set aside
 * under a time-stamped name with one warning, whereas a file that cannot be reached makes
 * construction fail. The log sink and the clock are process-wide state, installed by the
 * constructor and undone by Dispose.
 */
using System.Text;
using System.Text.Json;
using Korvane.Engine.Core;
using Korvane.Engine.Storage;

namespace Korvane.Engine.Tests.Storage;

public sealed class FilePreferencesStoreTests : IDisposable
{
    /// <summary>
    /// A fixed time makes the name of a kept copy predictable: 2031-04-05 06:07:08 becomes
    /// "20310405-060708" in KeptPath.
    /// </summary>
    private static readonly DateTime Now = new(2031, 4, 5, 6, 7, 8, DateTimeKind.Utc);

    /// <summary>
    /// The "data" folder sits inside a unique parent and is not created here, so the store has to
    /// make it. The parent also gives tests a place outside the store's folder that Dispose still
    /// cleans up.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "korvane-prefs-" + Guid.NewGuid().ToString("N"), "data");
    private readonly CapturingLogSink log = new();

    public FilePreferencesStoreTests()
    {
        // Both must be in place before a test constructs a store, since construction can already
        // log a warning and stamp a file name.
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
        // A test that ends before creating anything leaves no parent folder, and deleting a
        // missing one would throw.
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
        // The values cover the edges of float, from the smallest positive one to the largest, and
        // fractions with no exact binary form.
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

        // Set and deleted before the flush, so this key must never reach the file.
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
            // Comparing bits demands an exact round trip, with no tolerance. The NaN default
            // matches none of the values, so a lost key fails as well.
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(second.GetFloat(key, float.NaN)));
            // Asking for a number as a string gives the caller's default, not the number's text.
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
        // The raw text shows the shortest form that identifies the float; widened to double first,
        // it would read 0.10000000149011612.
        Assert.Equal("0.1", document.RootElement.GetProperty("volume").GetRawText());
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_a_flush()
    {
        var store = new FilePreferencesStore(folder);
        // Construction creates the folder but not the file.
        Assert.True(Directory.Exists(folder));
        store.SetString("a", "1");
        Assert.False(File.Exists(PrefsPath));

        store.Flush();
        var flushed = File.ReadAllBytes(PrefsPath);
        store.SetString("a", "2");
        store.SetFloat("b", 2f);
        store.DeleteKey("a");

        // Two sets and a delete after the flush leave the bytes as they were, so a new store still
        // reads "1".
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
        // Stands for a flush that broke off before its temporary file took the place of the real
        // one.
        File.WriteAllText(TemporaryPath, leftover);

        var after = new FilePreferencesStore(folder);
        Assert.Equal("250", after.GetString("coins"));
        after.SetString("coins", "300");
        after.Flush();

        Assert.False(File.Exists(TemporaryPath));
        Assert.Equal("300", new FilePreferencesStore(folder).GetString("coins"));
        // A leftover temporary file is no damage to the preferences, so it brings no warning.
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// In these rows the file as a whole cannot be read, so no entry is rescued, unlike the rows of
    /// UnreadableEntries.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "not JSON", "coins=250"u8.ToArray() },
        { "cut short", "{\"coins\": \"25"u8.ToArray() },
        { "empty", Array.Empty<byte>() },
        { "not an object", "[\"coins\", 250]"u8.ToArray() },
        { "a lone string", "\"coins\""u8.ToArray() },
        { "not UTF-8", new byte[] { (byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}' } },
        { "a surrogate encoded as UTF-8", new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xED, 0xA0, 0x80, (byte)'"', (byte)'}' } },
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
        // The damaged file is moved, not copied: its old path is free and the kept path holds the
        // same bytes.
        Assert.False(File.Exists(PrefsPath), problem);
        Assert.Equal(content, File.ReadAllBytes(KeptPath));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(KeptPath, warning.Message);

        store.SetString("name", "fresh");
        store.Flush();
        Assert.Equal("fresh", new FilePreferencesStore(folder).GetString("name"));
        // Saving new preferences must not touch the kept file, which holds the only copy of the
        // old data.
        Assert.Equal(content, File.ReadAllBytes(KeptPath));
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_gets_its_own_name()
    {
        Directory.CreateDirectory(folder);
        // With the clock fixed, the plain kept name and its "-1" variant are both taken, so the
        // third file must get "-2" and overwrite neither.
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
        // The mark is skipped quietly: both values load and nothing is set aside.
        Assert.Empty(log.Entries);
    }

    // Each bad entry sits between a save and a volume that must survive it.
    public static TheoryData<string, string, string> UnreadableEntries => new()
    {
        { "a boolean", "\"music\": true", "'music'" },
        { "a null", "\"music\": null", "'music'" },
        { "an object", "\"music\": {\"on\": 1}", "'music'" },
        { "an array", "\"music\": [1, 2]", "'music'" },
        { "beyond float", "\"music\": 1e39", "'music'" },
        { "beyond float below", "\"music\": -1e39", "'music'" },
        { "a lone high surrogate", "\"music\": \"\\ud800\"", "'music'" },
        { "a lone low surrogate inside", "\"music\": \"a\\udc00b\"", "'music'" },
        { "a key with a lone surrogate", "\"\\ud800music\": \"on\"", "\"\\ud800music\"" },
    };

    /// <summary>
    /// The last argument is the text by which the warning must name the entry. It is the key in
    /// single quotes, except where the key itself holds a lone surrogate; there the raw escaped
    /// JSON text is expected. The numeric rows fail on range, as float ends near 3.4e38 and 1e39
    /// lies beyond it.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableEntries))]
    public void An_entry_the_store_cannot_hold_is_set_aside_and_the_others_are_kept(string problem, string badEntry, string named)
    {
        const string Save = "{\"coins\":250,\"playerName\":\"Ada\"}";
        // Serialize turns the save, itself JSON, into an escaped JSON string, so the store must
        // return it as text and not parse it. With the $$ prefix only double braces interpolate,
        // and the single ones are literal JSON.
        var content = Encoding.UTF8.GetBytes($$"""{"korvane_player_data": {{JsonSerializer.Serialize(Save)}}, {{badEntry}}, "Audio.EffectsVolume": 0.5}""");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(PrefsPath, content);

        var store = new FilePreferencesStore(folder);

        Assert.Equal(Save, store.GetString("korvane_player_data"));
        Assert.Equal(0.5f, store.GetFloat("Audio.EffectsVolume"));
        Assert.False(store.HasKey("music"), problem);
        // Here the bad file is copied, not moved: it stays in place, bytes unchanged, until the
        // next flush, and the copy already exists by then.
        Assert.Equal(content, File.ReadAllBytes(PrefsPath));
        Assert.Equal(content, File.ReadAllBytes(KeptPath));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(KeptPath, warning.Message);
        Assert.Contains(named, warning.Message);

        // The flush drops the entry from the file; its raw text stays in the copy, and nothing warns again.
        store.Flush();
        var after = new FilePreferencesStore(folder);
        Assert.Equal(Save, after.GetString("korvane_player_data"));
        Assert.Equal(0.5f, after.GetFloat("Audio.EffectsVolume"));
        Assert.Equal(content, File.ReadAllBytes(KeptPath));
        // The count is still one after reopening, because the flushed file no longer holds the bad
        // entry.
        Assert.Single(log.Entries);
        Assert.Equal(new[] { KeptPath }, Directory.GetFiles(folder, FilePreferencesStore.FileName + ".unreadable-*"));
    }

    [Fact]
    public void Every_entry_set_aside_is_named_in_one_warning()
    {
        Directory.CreateDirectory(folder);
        // In a raw string literal C# leaves the backslash alone, so the JSON reader is the one
        // that meets the lone surrogate escape.
        File.WriteAllText(PrefsPath, """{"a": true, "b": "ok", "c": "\udfff", "d": 1e40}""");

        var store = new FilePreferencesStore(folder);

        Assert.Equal("ok", store.GetString("b"));
        var warning = Assert.Single(log.Entries).Message;
        Assert.Contains("'a'", warning);
        Assert.Contains("'c'", warning);
        Assert.Contains("'d'", warning);
        Assert.DoesNotContain("'b'", warning);
    }

    public static TheoryData<string> PlantedLinkTargets => new() { "an existing file", "nothing" };

    [Theory]
    [MemberData(nameof(PlantedLinkTargets))]
    public void A_link_planted_as_the_temporary_file_is_not_written_through(string target)
    {
        // The victim lies outside the store's folder, so any change to it can only come through
        // the link.
        var victim = Path.Combine(Path.GetDirectoryName(folder)!, "victim");
        Directory.CreateDirectory(folder);
        if (target == "an existing file")
        {
            File.WriteAllText(victim, "precious");
        }

        File.CreateSymbolicLink(TemporaryPath, victim);
        var store = new FilePreferencesStore(folder);
        store.SetString("name", "Ada");

        store.Flush();

        // One assertion serves both rows: an existing target must keep its text, and a missing
        // one, shown as null, must not have been created.
        Assert.Equal(target == "an existing file" ? "precious" : null, File.Exists(victim) ? File.ReadAllText(victim) : null);
        // Had the link itself been renamed into place, the preferences path would now be a link.
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal("Ada", new FilePreferencesStore(folder).GetString("name"));
        Assert.False(File.Exists(TemporaryPath));
    }

    public static TheoryData<string, bool> DiskFullCases => new()
    {
        { "while writing", true },
        { "while writing", false },
        { "while syncing", true },
        { "while syncing", false },
    };

    [Theory]
    [MemberData(nameof(DiskFullCases))]
    public void A_flush_that_fails_on_a_full_disk_keeps_the_last_good_file_and_leaves_no_partial_one(string failing, bool earlierFile)
    {
        // Null means there was no earlier file, and the comparison after the failure then requires
        // that there still is none.
        byte[]? good = null;
        if (earlierFile)
        {
            var earlier = new FilePreferencesStore(folder);
            earlier.SetString("coins", "250");
            earlier.Flush();
            good = File.ReadAllBytes(PrefsPath);
        }

        // Replaces only the way the temporary file is opened, so the rest of Flush runs as usual
        // up to the simulated failure.
        var store = new FilePreferencesStore(folder) { CreateTemporaryFile = path => new FullDiskStream(path, failOnSync: failing == "while syncing") };
        store.SetString("coins", "300");
        store.SetString("name", new string('x', 10_000));

        var error = Assert.Throws<IOException>(store.Flush);

        // The stream's own message must come through, which shows that cleaning up did not hide
        // the cause.
        Assert.Equal(FullDiskStream.Message, error.Message);
        Assert.Equal(good, File.Exists(PrefsPath) ? File.ReadAllBytes(PrefsPath) : null);
        Assert.False(File.Exists(TemporaryPath));
        // A failed flush loses nothing in memory: the new value stays readable though the disk
        // holds the old one or none.
        Assert.Equal("300", store.GetString("coins"));
    }

    public static TheoryData<string> UnreachableFiles => new() { "a folder", "without read permission" };

    [SkippableTheory]
    [MemberData(nameof(UnreachableFiles))]
    public void A_preferences_file_that_cannot_be_reached_fails_naming_it(string unreachable)
    {
        Directory.CreateDirectory(folder);
        if (unreachable == "a folder")
        {
            Directory.CreateDirectory(Path.Combine(PrefsPath, "inside"));
        }
        else
        {
            // Skip.If ends the test by throwing, so nothing after it runs for a privileged
            // process.
            Skip.If(Environment.IsPrivilegedProcess, "Permission bits do not stop an administrator from reading.");
            Skip.If(OperatingSystem.IsWindows(), "Unix permission bits are needed to lock the file.");
            File.WriteAllText(PrefsPath, """{"coins": "250"}""");
            // SetUnixFileMode is marked as unsupported on Windows, and the platform analyser
            // understands this check but not the Skip.If above.
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
            }
        }

        // Assert.Throws accepts the exact type only. .NET reports a denied read as
        // UnauthorizedAccessException, so the store has to turn that into an IOException that
        // names the path.
        var error = Assert.Throws<IOException>(() => new FilePreferencesStore(folder));

        Assert.Contains($"'{PrefsPath}'", error.Message);
        Assert.Empty(log.Entries);
        // A file that cannot be reached may be perfectly good, so it must not be set aside as
        // damaged.
        Assert.Empty(Directory.GetFiles(folder, FilePreferencesStore.FileName + ".unreadable-*"));
    }

    /// <summary>A temporary file on a disk that fills up: part of the text reaches it, then the write or its sync fails.</summary>
    private sealed class FullDiskStream(string path, bool failOnSync) : FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None)
    {
        public const string Message = "No space left on device";

        /// <summary>
        /// Only the span overload is intercepted, so the simulated write failure depends on the
        /// store's text arriving through it.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (failOnSync)
            {
                base.Write(buffer);
                return;
            }

            // Half the bytes, rounded down, are written and flushed before the throw: of 10,001
            // bytes, 5,000 land. A truly partial file is then on disk for the store to remove.
            base.Write(buffer[..(buffer.Length / 2)]);
            base.Flush();
            throw new IOException(Message);
        }

        public override void Flush(bool flushToDisk)
        {
            // The text is handed to the system without a real sync. The failure comes only when a
            // sync was asked for, so an ordinary flush still succeeds.
            base.Flush(flushToDisk: false);
            if (flushToDisk && failOnSync)
            {
                throw new IOException(Message);
            }
        }
    }
}
