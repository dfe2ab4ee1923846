/*
 * Checks loading of JSON assets from start to finish: typed reading, reference resolution,
 * validation, error reporting and queries on the finished database. Most tests hand path and text
 * pairs to Load or LoadFails, so no files are needed, and the last one reads a real folder. The
 * tests fix an order of stages: a file is parsed, its references are resolved, it is validated,
 * and with ContentScope.Complete it also gets the checks of first use. An asset that fails one
 * stage is not reported again by a later one. Failures are gathered into a single
 * AssetLoadException, sorted by path.
 */
using Korvane.Engine.Assets;

namespace Korvane.Engine.Tests.Assets;

public sealed class AssetDatabaseTests
{
    /// <summary>
    /// The smallest valid TestLook file, for tests that need a second asset type but not its
    /// contents.
    /// </summary>
    private const string GreyLook = """{"$type": "TestLook"}""";

    /// <summary>
    /// Builds a new registry at each access, so a test that registers a further type does not
    /// affect the others.
    /// </summary>
    private static AssetTypeRegistry Types => new AssetTypeRegistry().Register<TestUnit>().Register<TestLook>();

    /// <summary>
    /// Passes no content scope, so the checks of first use and the search for required assets do
    /// not run.
    /// </summary>
    private static AssetDatabase Load(params (string RelativePath, string Json)[] files) => AssetDatabase.LoadFromTexts(files, Types);

    private static AssetLoadException LoadFails(params (string RelativePath, string Json)[] files) =>
        Assert.Throws<AssetLoadException>(() => Load(files));

    [Fact]
    public void Missing_fields_keep_the_constructor_defaults_and_names_come_from_file_names()
    {
        var database = Load(("units/recruit.json", """{"$type": "TestUnit", "speed": 2.25}"""));

        var recruit = database.Get<TestUnit>("recruit");
        Assert.Equal("recruit", recruit.Name);
        // Health is absent from the file, so this value comes from the TestUnit constructor.
        Assert.Equal(100, recruit.Health);
        Assert.Equal(2.25f, recruit.Speed);
        Assert.Equal("Recruit", recruit.Title);
        Assert.Null(recruit.Engagement);
        Assert.False(recruit.Look.HasValue);
        Assert.Empty(recruit.Upgrades);
    }

    [Fact]
    public void Type_discriminators_choose_the_exact_class_at_the_top_and_inside_a_field()
    {
        // The "$type" member stands last in one object and first in another, at both levels, so
        // the reader must not rely on its position.
        var database = Load(
            ("units/grenadier.json", """{"engagement": {"$type": "Ranged", "burst": 3}, "$type": "TestUnit"}"""),
            ("units/sapper.json", """{"$type": "TestUnit", "engagement": {"reach": 2.5, "$type": "Melee"}}"""),
            ("looks/plain.json", GreyLook));

        // Asking by the base type finds the asset too, and it keeps its exact class.
        Assert.IsType<TestLook>(database.Get<Asset>("plain"));
        var ranged = Assert.IsType<RangedEngagement>(database.Get<TestUnit>("grenadier").Engagement);
        Assert.Equal(3, ranged.Burst);
        // The file sets just burst, so range keeps its default.
        Assert.Equal(10f, ranged.Range);
        var melee = Assert.IsType<MeleeEngagement>(database.Get<TestUnit>("sapper").Engagement);
        Assert.Equal(2.5f, melee.Reach);
    }

    [Fact]
    public void References_resolve_to_the_loaded_assets_and_null_means_none()
    {
        // Rifleman names veteran, whose path sorts after its own, and also itself. Both work only
        // if references are resolved after all the files have been read.
        var database = Load(
            ("looks/camo.json", """{"$type": "TestLook", "colour": "olive"}"""),
            ("units/rifleman.json", """{"$type": "TestUnit", "look": "camo", "upgrades": ["veteran", null, "rifleman"]}"""),
            ("units/veteran.json", """{"$type": "TestUnit", "look": null}"""));

        var rifleman = database.Get<TestUnit>("rifleman");
        var veteran = database.Get<TestUnit>("veteran");
        Assert.True(rifleman.Look.HasValue);
        Assert.Same(database.Get<TestLook>("camo"), rifleman.Look.Value);
        Assert.Equal("olive", rifleman.Look.Value.Colour);
        Assert.Equal(new[] { "veteran", null, "rifleman" }, rifleman.Upgrades.Select(static reference => reference.Name));
        Assert.Same(veteran, rifleman.Upgrades[0].Value);
        // A null in the list keeps its place as an empty reference, so the indexes of later items
        // do not shift.
        Assert.False(rifleman.Upgrades[1].HasValue);
        Assert.Same(rifleman, rifleman.Upgrades[2].Value);
        Assert.False(veteran.Look.HasValue);
        Assert.Throws<InvalidOperationException>(() => veteran.Look.Value);
    }

    [Fact]
    public void Queries_check_the_type_and_keep_load_order()
    {
        // Given as b, z, a on purpose: the database sorts by relative path, so looks/z comes
        // before units/a and units/b whatever the input order.
        var database = Load(
            ("units/b.json", """{"$type": "TestUnit"}"""),
            ("looks/z.json", GreyLook),
            ("units/a.json", """{"$type": "TestUnit"}"""));

        Assert.Equal(new[] { "z", "a", "b" }, database.Assets.Select(static asset => asset.Name));
        Assert.Equal(new[] { "a", "b" }, database.All<TestUnit>().Select(static unit => unit.Name));
        Assert.Equal(3, database.All<Asset>().Count);
        Assert.Equal("units/a.json", database.GetRelativePath(database.Get<TestUnit>("a")));

        Assert.True(database.TryGet<TestLook>("z", out var look));
        Assert.Equal("z", look.Name);
        Assert.False(database.TryGet<TestUnit>("z", out _));
        // An asset named z exists but is a TestLook. Get reports a wrong type in the same words as
        // an unknown name.
        Assert.Equal("No TestUnit named 'z'.", Assert.Throws<KeyNotFoundException>(() => database.Get<TestUnit>("z")).Message);
        Assert.Equal("No TestLook named 'nobody'.", Assert.Throws<KeyNotFoundException>(() => database.Get<TestLook>("nobody")).Message);
        // This look was built in code and does not belong to the database, so it has no path to
        // return.
        Assert.Throws<ArgumentException>(() => database.GetRelativePath(new TestLook()));
    }

    /// <summary>
    /// Each row holds a label for the test output, the files, the path that must be blamed and
    /// words the error must contain. A row has to produce exactly one error. Member names are
    /// case-sensitive, so "Health" is rejected where "health" is accepted. The int row uses
    /// 3000000000, above the limit of 2147483647. For a duplicate name the later path is blamed and
    /// the message names the earlier one.
    /// </summary>
    public static TheoryData<string, (string, string)[], string, string[]> BrokenContent => new()
    {
        {
            "malformed JSON",
            new[] { ("units/broken.json", "{\n  \"$type\": \"TestUnit\",\n  \"health\": 12,,\n}") },
            "units/broken.json", new[] { "malformed JSON", "line 3" }
        },
        {
            "truncated file",
            new[] { ("units/cut.json", """{"$type": "TestUnit", "health": """) },
            "units/cut.json", new[] { "malformed JSON" }
        },
        {
            "not an object",
            new[] { ("units/list.json", """[{"$type": "TestUnit"}]""") },
            "units/list.json", new[] { "one JSON object" }
        },
        {
            "missing $type",
            new[] { ("units/anon.json", """{"health": 5}""") },
            "units/anon.json", new[] { "\"$type\"" }
        },
        {
            "unknown $type",
            new[] { ("units/alien.json", """{"$type": "TestTank"}""") },
            "units/alien.json", new[] { "unknown asset type", "'TestTank'" }
        },
        {
            "unknown member",
            new[] { ("units/typo.json", """{"$type": "TestUnit", "heath": 5}""") },
            "units/typo.json", new[] { "'heath'" }
        },
        {
            "accessor name is not a member",
            new[] { ("units/upper.json", """{"$type": "TestUnit", "Health": 5}""") },
            "units/upper.json", new[] { "'Health'" }
        },
        {
            "the name is not a member",
            new[] { ("units/named.json", """{"$type": "TestUnit", "Name": "other"}""") },
            "units/named.json", new[] { "'Name'" }
        },
        {
            "unknown member of an embedded value",
            new[] { ("units/deep.json", """{"$type": "TestUnit", "engagement": {"$type": "Melee", "range": 3}}""") },
            "units/deep.json", new[] { "'range'", "$.engagement" }
        },
        {
            "unknown embedded type",
            new[] { ("units/odd.json", """{"$type": "TestUnit", "engagement": {"$type": "Siege"}}""") },
            "units/odd.json", new[] { "'Siege'" }
        },
        {
            "embedded value without a type",
            new[] { ("units/vague.json", """{"$type": "TestUnit", "engagement": {"reach": 2}}""") },
            "units/vague.json", new[] { "TestEngagement", "discriminator" }
        },
        {
            "wrong kind of value",
            new[] { ("units/words.json", """{"$type": "TestUnit", "health": "lots"}""") },
            "units/words.json", new[] { "$.health", "line 1" }
        },
        {
            "int out of range",
            new[] { ("units/huge.json", """{"$type": "TestUnit", "health": 3000000000}""") },
            "units/huge.json", new[] { "$.health" }
        },
        {
            "reference that is not a name",
            new[] { ("units/numbered.json", """{"$type": "TestUnit", "look": 7}""") },
            "units/numbered.json", new[] { "TestLook reference", "$.look" }
        },
        {
            "duplicate name",
            new[] { ("a/rifleman.json", """{"$type": "TestUnit"}"""), ("b/rifleman.json", GreyLook) },
            "b/rifleman.json", new[] { "'rifleman'", "a/rifleman.json" }
        },
        {
            "missing reference",
            new[] { ("units/rifleman.json", """{"$type": "TestUnit", "look": "rifle_look"}""") },
            "units/rifleman.json", new[] { "Asset 'rifleman' (units/rifleman.json) references a missing TestLook 'rifle_look'." }
        },
        {
            "missing reference in a list",
            new[] { ("units/rifleman.json", """{"$type": "TestUnit", "upgrades": ["ghost"]}""") },
            "units/rifleman.json", new[] { "missing TestUnit 'ghost'" }
        },
        {
            "reference to the wrong type",
            new[] { ("units/rifleman.json", """{"$type": "TestUnit", "look": "medic"}"""), ("units/medic.json", """{"$type": "TestUnit"}""") },
            "units/rifleman.json", new[] { "TestLook 'medic'", "units/medic.json", "TestUnit" }
        },
        {
            "validation failure",
            new[] { ("units/ghost.json", """{"$type": "TestUnit", "health": 0}""") },
            "units/ghost.json", new[] { "Unit 'ghost' requires health above 0 (got 0)." }
        },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Broken_content_fails_with_its_file_and_what_is_wrong(string problem, (string, string)[] files, string path, string[] keywords)
    {
        var failure = LoadFails(files);

        // Exactly one error is allowed, so a follow-on message caused by the same fault fails the
        // test as well.
        var error = Assert.Single(failure.Errors);
        Assert.StartsWith(path + ": ", error);
        foreach (var keyword in keywords)
        {
            // Uses Assert.True rather than Assert.Contains so that a failure shows the row's label
            // together with the whole error.
            Assert.True(error.Contains(keyword, StringComparison.Ordinal), $"{problem}: expected '{keyword}' in: {error}");
        }

        Assert.Contains(error, failure.Message);
    }

    [Fact]
    public void Every_error_is_listed_at_once_one_per_line()
    {
        // Seven files give five errors. e_fine is valid, and f_hopeful stays silent although its
        // health is -1, because its look failed to load and an asset with an unresolved reference
        // is not validated.
        var failure = LoadFails(
            ("units/a_malformed.json", "{"),
            ("units/b_typo.json", """{"$type": "TestUnit", "heath": 1}"""),
            ("units/c_dangling.json", """{"$type": "TestUnit", "look": "nowhere"}"""),
            ("units/d_weak.json", """{"$type": "TestUnit", "health": -3}"""),
            ("units/e_fine.json", """{"$type": "TestUnit"}"""),
            ("units/f_hopeful.json", """{"$type": "TestUnit", "look": "torn", "health": -1}"""),
            ("looks/torn.json", """{"$type": "TestLook", "colour": }"""));

        // The reference to the torn look adds nothing: the look's own error says it all.
        Assert.Collection(
            failure.Errors,
            error => Assert.StartsWith("looks/torn.json: malformed JSON", error),
            error => Assert.StartsWith("units/a_malformed.json: malformed JSON", error),
            error => Assert.StartsWith("units/b_typo.json: ", error),
            error => Assert.StartsWith("units/c_dangling.json: ", error),
            error => Assert.StartsWith("units/d_weak.json: Unit 'd_weak' requires health", error));
        // The first line is a heading with the count and the rest are the errors in order, so an
        // error text must not contain a line break.
        var lines = failure.Message.Split(Environment.NewLine);
        Assert.Equal(failure.Errors, lines.Skip(1));
        Assert.Contains("5 errors", lines[0]);
        Assert.IsType<InvalidOperationException>(failure.InnerException);
    }

    [Fact]
    public void An_asset_with_a_broken_reference_is_not_validated_on_top()
    {
        // Health 0 would be an error by itself, as the validation row above shows. With the look
        // missing, only the reference is reported.
        var failure = LoadFails(("units/lost.json", """{"$type": "TestUnit", "health": 0, "look": "nowhere"}"""));

        Assert.Contains("missing TestLook 'nowhere'", Assert.Single(failure.Errors));
    }

    [Fact]
    public void Checks_of_first_use_run_only_when_the_content_is_complete()
    {
        (string, string)[] files = { ("units/idle.json", """{"$type": "TestUnit", "speed": 0}""") };

        // The default scope accepts speed 0. The same files fail below once the content is
        // declared complete.
        Assert.Equal(0f, Load(files).Get<TestUnit>("idle").Speed);
        var failure = Assert.Throws<AssetLoadException>(() => AssetDatabase.LoadFromTexts(files, Types, ContentScope.Complete));

        Assert.Equal("units/idle.json: Unit 'idle' cannot march at speed 0.", Assert.Single(failure.Errors));
        Assert.IsType<InvalidOperationException>(failure.InnerException);
    }

    [Fact]
    public void Checks_of_first_use_wait_for_the_asset_and_the_assets_it_names_to_pass_validation()
    {
        // Four cases in one load. a_weak fails validation, so its speed of 0 is not mentioned.
        // b_led also has speed 0 but names a_weak, so its check is skipped. c_slow names the valid
        // d_fine, so its check runs and fails. That leaves two errors from three faulty units.
        var failure = Assert.Throws<AssetLoadException>(() => AssetDatabase.LoadFromTexts(
            new[]
            {
                ("units/a_weak.json", """{"$type": "TestUnit", "health": 0, "speed": 0}"""),
                ("units/b_led.json", """{"$type": "TestUnit", "speed": 0, "upgrades": ["a_weak"]}"""),
                ("units/c_slow.json", """{"$type": "TestUnit", "speed": -1, "upgrades": ["d_fine"]}"""),
                ("units/d_fine.json", """{"$type": "TestUnit"}"""),
            },
            Types,
            ContentScope.Complete));

        Assert.Equal(
            new[] { "units/a_weak.json: Unit 'a_weak' requires health above 0 (got 0).", "units/c_slow.json: Unit 'c_slow' cannot march at speed -1." },
            failure.Errors);
    }

    /// <summary>
    /// Rows hold a label, the files and the start of the single expected error. When no file
    /// exists, the blamed path is the bare "roster.json". When the file is there but malformed, its
    /// own error is enough and no second one says that the roster is missing.
    /// </summary>
    public static TheoryData<string, (string, string)[], string> MissingRequiredAssets => new()
    {
        { "no such file", new[] { ("units/a.json", """{"$type": "TestUnit"}""") }, "roster.json: the game asks for the TestRoster 'roster' by name, but no content file 'roster.json' holds it." },
        { "another type under its name", new[] { ("lists/roster.json", GreyLook) }, "lists/roster.json: the game asks for the TestRoster 'roster' by name, but this file holds a TestLook." },
        { "its file is broken", new[] { ("lists/roster.json", "{") }, "lists/roster.json: malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(MissingRequiredAssets))]
    public void Complete_content_holds_every_asset_the_game_asks_for_by_name(string problem, (string, string)[] files, string error)
    {
        // Registering TestRoster is what makes an asset called "roster" required. The other tests
        // leave it out and so can load complete content without one.
        var types = Types.Register<TestRoster>();

        var failure = Assert.Throws<AssetLoadException>(() => AssetDatabase.LoadFromTexts(files, types, ContentScope.Complete));

        // Compares the beginning only, because the malformed JSON message goes on with parser
        // details.
        Assert.True(Assert.Single(failure.Errors).StartsWith(error, StringComparison.Ordinal), $"{problem}: {failure.Message}");
    }

    [Fact]
    public void Only_complete_content_needs_the_assets_the_game_asks_for_by_name()
    {
        var types = Types.Register<TestRoster>();

        // The roster type is registered but no roster is present, and the default scope does not
        // mind.
        Assert.Single(AssetDatabase.LoadFromTexts(new[] { ("units/a.json", """{"$type": "TestUnit"}""") }, types).Assets);
        var complete = AssetDatabase.LoadFromTexts(new[] { ("lists/roster.json", """{"$type": "TestRoster"}""") }, types, ContentScope.Complete);
        Assert.Equal("roster", complete.Get<TestRoster>("roster").Name);
    }

    [Fact]
    public void A_folder_on_disk_loads_its_json_files_in_path_order_and_ignores_the_rest()
    {
        // A random name keeps runs from meeting in the shared temp folder.
        var root = Path.Combine(Path.GetTempPath(), "korvane-assets-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "units", "elite"));
            Directory.CreateDirectory(Path.Combine(root, "fonts"));
            // Lies two folders deep and refers to an asset in the root, so folders play no part in
            // how a reference finds its target.
            File.WriteAllText(Path.Combine(root, "units", "elite", "guard.json"), """{"$type": "TestUnit", "look": "camo"}""");
            File.WriteAllText(Path.Combine(root, "units", "medic.json"), """{"$type": "TestUnit", "title": "Médecin \"Doc\""}""");
            File.WriteAllText(Path.Combine(root, "camo.json"), """{"$type": "TestLook"}""");
            // Not valid JSON, nor is the text file below. The load would fail if it tried to parse
            // either.
            File.WriteAllBytes(Path.Combine(root, "fonts", "face.ttf"), new byte[] { 0, 1, 0, 0, 0xFF });
            File.WriteAllText(Path.Combine(root, "fonts", "LICENSE.txt"), "not an asset");

            var database = AssetDatabase.Load(root, Types);

            // Relative paths use forward slashes on every platform, so the expected strings hold
            // on Windows too.
            Assert.Equal(new[] { "camo.json", "units/elite/guard.json", "units/medic.json" }, database.Assets.Select(database.GetRelativePath));
            Assert.Same(database.Get<TestLook>("camo"), database.Get<TestUnit>("guard").Look.Value);
            Assert.Equal("Médecin \"Doc\"", database.Get<TestUnit>("medic").Title);
        }
        finally
        {
            // Runs even when an assertion fails, so no folder is left behind.
            Directory.Delete(root, recursive: true);
        }
    }
}
