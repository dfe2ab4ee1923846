using System.Text.Json.Serialization;
using Korvane.Engine.Assets;

namespace Korvane.Battle.Combat.Effects;

/// <summary>
/// What a hit does where it lands: payloads run in array order, then the optional look is shown.
/// A complete content load refuses an impact without payloads; a few assets loaded on their own
/// may hold one, and it fails when it first runs.
/// </summary>
[AssetType("CombatImpactConfig")]
public sealed class CombatImpactConfig : Asset
{
    [JsonInclude]
    private AssetRef<CombatEffectPayloadConfig>[]? payloads;

    [JsonInclude]
    private AssetRef<ImpactPresentationConfig> presentation;

    // Built on first use, once the database has resolved the references; impacts run every shot.
    private CombatEffectPayloadConfig?[]? resolvedPayloads;

    public CombatImpactConfig()
    {
        payloads = Array.Empty<AssetRef<CombatEffectPayloadConfig>>();
        presentation = AssetRef<ImpactPresentationConfig>.None;
    }

    /// <summary>The payloads in run order; an entry is null where the file left a reference empty, and the list is null only in a broken asset.</summary>
    public IReadOnlyList<CombatEffectPayloadConfig?>? Payloads => payloads is null ? null : resolvedPayloads ??= ResolvePayloads(payloads);

    public ImpactPresentationConfig? Presentation => presentation.HasValue ? presentation.Value : null;

    /// <summary>The checks each run of the impact makes on its list, made once when the content loads.</summary>
    public override void ValidateBeforeUse()
    {
        var list = Payloads;
        if (list is null || list.Count == 0)
        {
            throw new InvalidOperationException("CombatImpactConfig '" + Name + "' requires at least one payload.");
        }

        if (list.Contains(null))
        {
            throw new InvalidOperationException("CombatImpactConfig '" + Name + "' contains a missing payload reference.");
        }
    }

    private static CombatEffectPayloadConfig?[] ResolvePayloads(AssetRef<CombatEffectPayloadConfig>[] references)
    {
        var result = new CombatEffectPayloadConfig?[references.Length];
        for (var i = 0; i < references.Length; i++)
        {
            var reference = references[i];
            result[i] = reference is { HasValue: true } ? reference.Value : null;
        }

        return result;
    }
}
