/*
 * Pins down the JSON text that PlainJson writes and reads, using the nested Soldier and Kit types
 * as samples. One test writes a filled Soldier, compares the text character by character and reads
 * it back; the others feed hand-written text to Deserialize. Soldier's initial values differ from
 * the written ones, so a value that was not read shows up as a wrong result.
 */
using System.Text.Json;
using Korvane.Engine.Storage;

namespace Korvane.Engine.Tests.Storage;

public sealed class PlainJsonTests
{
    public enum Rank
    {
        Private,
        Sergeant,
        Captain,
    }

    [Fact]
    public void A_record_round_trips_to_the_same_values_and_the_exact_compact_text()
    {
        var record = new Soldier
        {
            name = "Ada \"Ace\" Ångström",
            level = -7,
            accuracy = 0.1f,
            drift = 1e-7f,
            rank = Rank.Captain,
            kit = new Kit { label = "rifle", weight = 4.5f },
            medals = new List<string> { "star", "" },
            scores = new[] { int.MinValue, 0, int.MaxValue },
            squad = new List<Kit> { new() { label = "a" }, new() },
            Nickname = "not stored",
        };

        var text = PlainJson.Serialize(record);

        // Fields appear in declaration order, enums as their number (Captain is 2) and a null
        // field as null. The second squad entry was made without values, so it shows Kit's initial
        // ones. Nickname is a property and is left out.
        Assert.Equal(
            """{"name":"Ada \"Ace\" Ångström","level":-7,"accuracy":0.1,"drift":1E-07,"rank":2,"kit":{"label":"rifle","weight":4.5},"medals":["star",""],"scores":[-2147483648,0,2147483647],"squad":[{"label":"a","weight":1},{"label":"kit","weight":1}],"spare":null}""",
            text);
        var back = PlainJson.Deserialize<Soldier>(text);
        Assert.Equal(record.name, back.name);
        Assert.Equal(record.level, back.level);
        // Comparing bits demands the identical float, with no tolerance for digits lost in the
        // text.
        Assert.Equal(BitConverter.SingleToInt32Bits(record.accuracy), BitConverter.SingleToInt32Bits(back.accuracy));
        Assert.Equal(BitConverter.SingleToInt32Bits(record.drift), BitConverter.SingleToInt32Bits(back.drift));
        Assert.Equal(Rank.Captain, back.rank);
        Assert.Equal("rifle", back.kit!.label);
        Assert.Equal(4.5f, back.kit.weight);
        Assert.Equal(record.medals, back.medals);
        Assert.Equal(record.scores, back.scores);
        Assert.Equal(new[] { "a", "kit" }, back.squad!.Select(static kit => kit.label));
        Assert.Null(back.spare);
        // "unset" is the initial value, so "not stored" was neither written nor read.
        Assert.Equal("unset", back.Nickname);
    }

    [Fact]
    public void Missing_keys_keep_the_initial_values_and_null_gives_null()
    {
        // Only level, medals and kit are taken from this text. Nickname names a property and extra
        // names nothing, yet neither causes an error.
        var back = PlainJson.Deserialize<Soldier>("""{"level":3,"medals":null,"kit":null,"Nickname":"ignored","extra":1}""");

        Assert.Equal(3, back.level);
        Assert.Equal("recruit", back.name);
        Assert.Equal(0.5f, back.accuracy);
        Assert.Equal(Rank.Sergeant, back.rank);
        Assert.Equal(new[] { 1, 2 }, back.scores);
        Assert.Single(back.squad!);
        Assert.Null(back.medals);
        Assert.Null(back.kit);
        Assert.Equal("unset", back.Nickname);
    }

    /// <summary>
    /// Cases cover broken syntax, a document that is just null, wrong kinds of value, and numbers
    /// one step outside the int range, such as 2147483648.
    /// </summary>
    [Theory]
    [InlineData("""{"level":3""")]
    [InlineData("""{"level":3,}""")]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("""{"level":"3"}""")]
    [InlineData("""{"level":3.5}""")]
    [InlineData("""{"level":2147483648}""")]
    [InlineData("""{"level":-2147483649}""")]
    [InlineData("""{"medals":"star"}""")]
    [InlineData("""{"kit":[1]}""")]
    [InlineData("""{"rank":"Captain"}""")]
    public void Malformed_or_mistyped_text_throws(string json)
    {
        // ThrowsAny also accepts types derived from JsonException, which System.Text.Json throws
        // for syntax errors.
        Assert.ThrowsAny<JsonException>(() => PlainJson.Deserialize<Soldier>(json));
    }

    public sealed class Soldier
    {
        public string name = "recruit";
        public int level;
        public float accuracy = 0.5f;
        public float drift;
        public Rank rank = Rank.Sergeant;
        public Kit? kit = new();
        public List<string>? medals = new();
        public int[]? scores = { 1, 2 };
        public List<Kit>? squad = new() { new Kit() };
        public Kit? spare;

        public string Nickname { get; set; } = "unset";
    }

    public sealed class Kit
    {
        public string label = "kit";
        public float weight = 1f;
    }
}
