/*
 * Starts the save service on 400 damaged copies of a full save document and checks that every
 * start succeeds and leaves a valid document. The case number picks the kind of damage, the text
 * goes into one store shared by all cases, and a new component loads it. The result is checked in
 * memory first and then as stored. One seeded generator feeds all the damage, so adding or
 * reordering random calls changes every case that follows.
 */
using System.Text;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.Storage;
using Korvane.Meta.Save;
using Korvane.Testing;

namespace Korvane.Tests.Meta.Save;

/// <summary>Damaged and edited save files must never stop the game from starting.</summary>
public sealed class DamagedSaveTests
{
    private const int Seed = 20240611;
    private const int Cases = 400;

    /// <summary>
    /// JSON texts that are parsed before use. They cover wrong kinds, integer edges (2147483648 is
    /// one above int.MaxValue), 1e40 beyond the range of float, and lists with null, blank or
    /// repeated entries.
    /// </summary>
    private static readonly string[] Replacements =
    {
        "null", "\"\"", "\"  \"", "\"text\"", "0", "-1", "-2147483648", "2147483647", "2147483648", "-99999999999",
        "1e40", "-1e40", "3.5", "true", "false", "[]", "{}", "[null]", "[null,\"a\",\" \",\"a\"]", "[1,2,3,-7]",
        "[{\"cardId\":null}]", "[{\"cardId\":\" \",\"level\":-3,\"pieces\":-9}]", "{\"x\":1}", "\"1\"", "[[[]]]",
    };

    [Fact]
    public void No_damaged_text_stops_the_load_and_every_result_is_valid()
    {
        var store = new InMemoryPreferencesStore();
        using var scene = new SceneFixture(KorvaneGame.Configure, store);
        var random = new Random(Seed);
        var intact = PlainJson.Serialize(SampleSaves.Rich());

        for (var i = 0; i < Cases; i++)
        {
            var damaged = Damage(intact, random, i);
            store.SetString(PlayerSaveData.PlayerDataKey, damaged);
            var host = new GameObject("Save " + i);
            var save = host.AddComponent<SaveLoadService>();

            try
            {
                save.Initialize();
            }
            catch (Exception exception)
            {
                // The damaged text is part of the message, so a failing case can be replayed on
                // its own.
                Assert.Fail($"Case {i} threw {exception.GetType().Name}: {exception.Message}{Environment.NewLine}{damaged}");
            }

            SaveInvariants.AssertHold(save.Data);
            var stored = store.GetString(PlayerSaveData.PlayerDataKey);
            // The repaired document must have been written back, not just held in memory.
            Assert.Equal(PlainJson.Serialize(save.Data), stored);
            // Deserialised without the service, so the stored text has to be valid without another
            // repair.
            SaveInvariants.AssertHold(PlainJson.Deserialize<PlayerSaveData>(stored));
            // Destroyed at once, so that hosts do not pile up in the scene that all cases share.
            GameObject.DestroyImmediate(host);
        }
    }

    /// <summary>
    /// 400 cases over six kinds give each kind 66 or 67. The first kind cuts the text anywhere,
    /// even to nothing. The last one swaps a value and cuts 1 to 3 characters, so the outer closing
    /// brace is always lost.
    /// </summary>
    private static string Damage(string intact, Random random, int index) => (index % 6) switch
    {
        0 => intact[..random.Next(intact.Length)],
        1 => ReplaceValues(intact, random, 1 + random.Next(3)),
        2 => RemoveMembers(intact, random),
        3 => Scramble(intact, random),
        4 => RandomText(random),
        _ => ReplaceValues(intact, random, 1)[..^random.Next(1, 4)],
    };

    /// <summary>Puts a value of a wrong kind, a huge number or a null in place of random members and elements.</summary>
    private static string ReplaceValues(string intact, Random random, int count)
    {
        var root = JsonNode.Parse(intact)!;
        for (var i = 0; i < count; i++)
        {
            var slots = new List<(JsonNode Parent, object Key)>();
            // Collected anew in each round, because the last replacement may have detached a whole
            // subtree or brought in new members.
            Collect(root, slots);
            var (parent, key) = slots[random.Next(slots.Count)];
            var replacement = JsonNode.Parse(Replacements[random.Next(Replacements.Length)]);
            if (key is string name)
            {
                parent[name] = replacement;
            }
            else
            {
                parent[(int)key] = replacement;
            }
        }

        return root.ToJsonString();
    }

    /// <summary>
    /// Lists each member and element at any depth as its parent plus a name or an index, which is
    /// what a replacement needs. The root has no parent and is not listed; a null child is listed
    /// but has nothing below it.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode Parent, object Key)> slots)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (name, child) in obj.ToList())
                {
                    slots.Add((obj, name));
                    if (child is not null)
                    {
                        Collect(child, slots);
                    }
                }

                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    slots.Add((array, i));
                    if (array[i] is { } child)
                    {
                        Collect(child, slots);
                    }
                }

                break;
        }
    }

    private static string RemoveMembers(string intact, Random random)
    {
        var root = JsonNode.Parse(intact)!.AsObject();
        // Loops over a copy, since removing members while enumerating the object itself would
        // throw.
        foreach (var (name, _) in root.ToList())
        {
            // Each top-level member goes with a chance of one in three, so a case may lose none or
            // all.
            if (random.Next(3) == 0)
            {
                root.Remove(name);
            }
        }

        return root.ToJsonString();
    }

    /// <summary>Overwrites a few characters with random ones, as a torn or edited file might have.</summary>
    private static string Scramble(string intact, Random random)
    {
        var chars = intact.ToCharArray();
        for (var i = random.Next(1, 6); i > 0; i--)
        {
            // Codes run from 1 to 0x24F; one position may be hit twice.
            chars[random.Next(chars.Length)] = (char)random.Next(1, 0x250);
        }

        return new string(chars);
    }

    private static string RandomText(Random random)
    {
        var bytes = new byte[random.Next(0, 80)];
        random.NextBytes(bytes);
        // Latin-1 maps every byte to one character, so 0 to 79 random bytes always decode.
        return Encoding.Latin1.GetString(bytes);
    }
}
