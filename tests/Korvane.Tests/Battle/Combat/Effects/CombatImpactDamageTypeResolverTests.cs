/*
 * Checks how one damage type is worked out for a whole impact from its payloads. The resolver goes
 * through them in list order, takes the type of the first damage payload, passes over payloads
 * that deal no damage, and fails at the first null entry or differing type. An impact that yields
 * no type at all is an error too. The assets are loaded once and only read.
 */
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Effects;
using Korvane.Engine.Assets;

namespace Korvane.Tests.Battle.Combat.Effects;

public sealed class CombatImpactDamageTypeResolverTests
{
    /// <summary>
    /// "marker" stands for a payload without a damage type. It comes first in "shell" and last in
    /// "flamer", so passing over it is tested at both ends.
    /// </summary>
    private static readonly AssetDatabase Content = CombatContent.Load(
        ("kinetic_hit", """{"$type": "DirectDamagePayloadConfig"}"""),
        ("explosive_hit", """{"$type": "DirectDamagePayloadConfig", "damageType": "Explosive"}"""),
        ("explosive_blast", """{"$type": "AreaDamagePayloadConfig", "damageType": "Explosive"}"""),
        ("toxic_blast", """{"$type": "AreaDamagePayloadConfig", "damageType": "Toxic"}"""),
        ("flame", """{"$type": "ForwardAreaDamagePayloadConfig"}"""),
        ("marker", """{"$type": "RecordingPayloadConfig"}"""),
        ("rifle", """{"$type": "CombatImpactConfig", "payloads": ["kinetic_hit"]}"""),
        ("shell", """{"$type": "CombatImpactConfig", "payloads": ["marker", "explosive_blast", "explosive_hit"]}"""),
        ("flamer", """{"$type": "CombatImpactConfig", "payloads": ["flame", "marker"]}"""),
        ("mixed", """{"$type": "CombatImpactConfig", "payloads": ["explosive_blast", "kinetic_hit", "toxic_blast"]}"""),
        ("mixed_late", """{"$type": "CombatImpactConfig", "payloads": ["explosive_blast", "explosive_hit", "toxic_blast"]}"""),
        ("unsupported", """{"$type": "CombatImpactConfig", "payloads": ["marker"]}"""),
        ("none", """{"$type": "CombatImpactConfig", "payloads": []}"""),
        ("hole", """{"$type": "CombatImpactConfig", "payloads": ["kinetic_hit", null]}"""),
        ("hole_after_mix", """{"$type": "CombatImpactConfig", "payloads": ["kinetic_hit", "toxic_blast", null]}"""));

    [Theory]
    [InlineData("rifle", DamageType.Kinetic)]
    [InlineData("shell", DamageType.Explosive)]
    [InlineData("flamer", DamageType.Fire)]
    public void An_impact_whose_damage_payloads_agree_resolves_to_their_type(string impact, DamageType expected)
    {
        // "shell" also mixes area and direct payloads, which is allowed since both are explosive;
        // "flamer" gets Fire from the default of its payload.
        Assert.Equal(expected, CombatImpactDamageTypeResolver.Resolve(Content.Get<CombatImpactConfig>(impact)));
    }

    /// <summary>
    /// "mixed" stops at its second payload and never mentions Toxic, while "mixed_late" shows that
    /// the search goes on after two that agree. "hole_after_mix" reports the clash at index 1
    /// because the null entry at index 2 is not reached.
    /// </summary>
    [Theory]
    [InlineData("mixed", "Combat impact 'mixed' contains incompatible damage types 'Explosive' and 'Kinetic'.")]
    [InlineData("mixed_late", "Combat impact 'mixed_late' contains incompatible damage types 'Explosive' and 'Toxic'.")]
    [InlineData("unsupported", "Combat impact 'unsupported' does not contain a supported damage payload.")]
    [InlineData("none", "Combat impact 'none' has no payloads.")]
    [InlineData("hole", "Combat impact 'hole' has an unassigned payload at index 1.")]
    [InlineData("hole_after_mix", "Combat impact 'hole_after_mix' contains incompatible damage types 'Kinetic' and 'Toxic'.")]
    public void An_impact_without_one_clear_damage_type_is_an_error(string impact, string message)
    {
        var failure = Assert.Throws<InvalidOperationException>(() => CombatImpactDamageTypeResolver.Resolve(Content.Get<CombatImpactConfig>(impact)));

        Assert.Equal(message, failure.Message);
    }

    [Fact]
    public void A_missing_impact_is_named()
    {
        Assert.Equal("impact", Assert.Throws<ArgumentNullException>(() => CombatImpactDamageTypeResolver.Resolve(null!)).ParamName);
    }
}
