// The asset reader writes these fields, so they cannot be readonly.
#pragma warning disable IDE0044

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

        // Empty entries and missing sounds are reported by the sound manager, which needs the whole list.
        foreach (var definition in sounds)
        {
            definition?.Validate();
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
