using System.Text;
using Korvane.Audio;
using Korvane.Engine.Assets;

namespace Korvane.Testing.Game.Content;

/// <summary>Small catalogs for sound manager tests: every sound with one short tone unless a test says otherwise.</summary>
public static class TestSoundCatalog
{
    public const string Name = "test_sounds";

    public static readonly SoundId[] LoopingIds =
    [
        SoundId.GasLoop, SoundId.TankEngine, SoundId.BattleAmbience, SoundId.AirplaneEngine, SoundId.MainMenuAmbience, SoundId.FlameLoop,
    ];

    /// <summary>
    /// A catalog with an entry per sound; <paramref name="entries"/> replaces an entry's JSON (null drops it)
    /// and <paramref name="extraEntries"/> are appended as written.
    /// </summary>
    public static SoundCatalog Create(IReadOnlyDictionary<SoundId, string?>? entries = null, params string[] extraEntries)
    {
        var items = new List<string>();
        foreach (var id in Enum.GetValues<SoundId>())
        {
            if (id == SoundId.None)
            {
                continue;
            }

            if (entries is not null && entries.TryGetValue(id, out var replaced))
            {
                if (replaced is not null)
                {
                    items.Add(replaced);
                }

                continue;
            }

            items.Add(Entry(id, clips: 1, loop: LoopingIds.Contains(id)));
        }

        items.AddRange(extraEntries);
        return FromSounds("[" + string.Join(",", items) + "]");
    }

    /// <summary>A catalog whose "sounds" member is the given JSON.</summary>
    public static SoundCatalog FromSounds(string soundsJson) =>
        Load("{\"$type\":\"SoundCatalog\",\"sounds\":" + soundsJson + "}");

    public static SoundCatalog Load(string json)
    {
        var database = AssetDatabase.LoadFromTexts([("sounds/" + Name + ".json", json)], Registry());
        return database.Get<SoundCatalog>(Name);
    }

    public static AssetTypeRegistry Registry() => AssetTypeRegistry.Scan(typeof(SoundCatalog).Assembly);

    /// <summary>One entry with <paramref name="clips"/> distinct tones.</summary>
    public static string Entry(SoundId id, int clips = 1, bool loop = false, float cooldown = 0f, float volume = 1f)
    {
        var recipes = new StringBuilder();
        for (var i = 0; i < clips; i++)
        {
            recipes.Append(i == 0 ? string.Empty : ",").Append(Tone(200 + (100 * i)));
        }

        return $"{{\"id\":\"{id}\",\"clips\":[{recipes}],\"volume\":{volume},\"cooldown\":{cooldown},\"loop\":{(loop ? "true" : "false")}}}";
    }

    public static string Tone(float frequency) =>
        $"{{\"duration\":0.02,\"layers\":[{{\"wave\":\"Sine\",\"frequency\":{frequency}}}]}}";
}
