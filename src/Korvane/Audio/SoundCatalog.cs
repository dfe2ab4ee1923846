using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Audio;

/// <summary>Every sound of the game with its clips; the sound manager registers them at start-up.</summary>
[AssetType("SoundCatalog")]
[RequiredAsset(ShippedAssetName)]
public sealed class SoundCatalog : Asset
{
    /// <summary>The name of the catalog the game ships.</summary>
    public const string ShippedAssetName = "sound_catalog";

    [JsonInclude]
    private SoundDefinition?[]? sounds;

    public SoundCatalog()
    {
        sounds = Array.Empty<SoundDefinition?>();
    }

    /// <summary>The definitions as authored; null when the asset has none.</summary>
    public IReadOnlyList<SoundDefinition?>? Sounds => sounds;

    public override void Validate()
    {
        if (sounds is null)
        {
            return;
        }

        // Empty entries and missing sounds belong to the whole list, checked before first use.
        foreach (var definition in sounds)
        {
            definition?.Validate();
        }
    }

    /// <summary>
    /// The checks the sound manager makes when it registers the catalog at start-up, in its order and
    /// with its messages, so a broken catalog fails with the content instead of the first scene.
    /// </summary>
    public override void ValidateBeforeUse()
    {
        if (sounds is null || sounds.Length == 0)
        {
            throw new InvalidOperationException("SoundCatalog '" + Name + "' requires sound definitions.");
        }

        var seen = new HashSet<SoundId>();
        for (var index = 0; index < sounds.Length; index++)
        {
            var definition = sounds[index]
                ?? throw new InvalidOperationException(string.Format(null, "{0} '{1}' contains a null entry at index {2}.", "SoundCatalog", Name, index));
            if (definition.Id == SoundId.None)
            {
                throw new InvalidOperationException(string.Format(null, "{0} '{1}' cannot contain {2}.", "SoundCatalog", Name, SoundId.None));
            }

            if (!seen.Add(definition.Id))
            {
                throw new InvalidOperationException(string.Format(null, "{0} '{1}' contains duplicate sound '{2}'.", "SoundCatalog", Name, definition.Id));
            }

            var recipes = definition.Clips;
            if (recipes.Count == 0)
            {
                throw new InvalidOperationException(string.Format(null, "Sound '{0}' requires at least one clip.", definition.Id));
            }

            for (var i = 0; i < recipes.Count; i++)
            {
                if (recipes[i] is null)
                {
                    throw new InvalidOperationException(string.Format(null, "Sound '{0}' contains a null clip at index {1}.", definition.Id, i));
                }
            }
        }

        foreach (var id in Enum.GetValues<SoundId>())
        {
            if (id != SoundId.None && !seen.Contains(id))
            {
                throw new InvalidOperationException(string.Format(null, "{0} '{1}' is missing sound '{2}'.", "SoundCatalog", Name, id));
            }
        }
    }
}

/// <summary>One sound: its clips (one is chosen per play), volume, cooldown and whether it loops.</summary>
public sealed class SoundDefinition
{
    [JsonInclude]
    private string name;

    [JsonInclude]
    [JsonConverter(typeof(JsonStringEnumConverter<SoundId>))]
    private SoundId id;

    [JsonInclude]
    private SoundClipRecipe?[]? clips;

    [JsonInclude]
    private float volume;

    [JsonInclude]
    private float cooldown;

    [JsonInclude]
    private bool loop;

    public SoundDefinition()
    {
        name = string.Empty;
        id = SoundId.None;
        clips = Array.Empty<SoundClipRecipe?>();
        volume = 1f;
        cooldown = 0f;
        loop = false;
    }

    /// <summary>A label for reading the catalog; always the id's name once validated.</summary>
    public string Name => name;

    public SoundId Id => id;

    /// <summary>The recipes of the clips; empty or null slots are reported when the catalog is registered.</summary>
    public IReadOnlyList<SoundClipRecipe?> Clips => clips ?? Array.Empty<SoundClipRecipe?>();

    public float Volume => volume;

    /// <summary>Unscaled seconds after a play during which the sound is skipped (unless forced).</summary>
    public float Cooldown => cooldown;

    /// <summary>A looping sound plays only through loop channels.</summary>
    public bool Loop => loop;

    public void Validate()
    {
        name = id.ToString();
        var recipes = Clips;
        for (var i = 0; i < recipes.Count; i++)
        {
            recipes[i]?.Validate("Sound '" + name + "' clip " + i);
        }
    }
}
