using System.Collections.Frozen;
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;

namespace Korvane.Battle.Combat.Effects.Visuals;

/// <summary>
/// The object templates that impact and area presentations name by their visual prefab: each
/// builds a fresh visual of particles and drawn parts in the battlefield's style, sized for scale 1
/// (a blast or a disc of radius about 1; a presentation's scale stretches it).
/// </summary>
public static class CombatEffectVisuals
{
    public const string ArtilleryHit = "artillery_hit";
    public const string Explosion = "explosion";
    public const string GasBurst = "gas_burst";
    public const string VolleyHit = "volley_hit";
    public const string GasCloud = "gas_cloud";
    public const string HealingZone = "healing_zone";
    public const string SmokeScreen = "smoke_screen";

    private static readonly Color Dirt = new(96, 74, 52);
    private static readonly Color DirtDark = new(62, 48, 36);
    private static readonly Color SmokeGrey = new(92, 88, 84, 190);

    // A fixed table of builders, filled once and never changed.
    private static readonly FrozenDictionary<string, Action<EffectVisual>> Builders = new Dictionary<string, Action<EffectVisual>>(StringComparer.Ordinal)
    {
        [ArtilleryHit] = visual => BuildBlast(visual, flashRadius: 1.3f, dirtCount: 26, smokePuffs: 10, smokeDuration: 2.4f, rolling: true),

        // Grenades, bombs and tank shells burst all along a crowded front, so theirs is lighter and shorter.
        [Explosion] = visual => BuildBlast(visual, flashRadius: 1f, dirtCount: 12, smokePuffs: 5, smokeDuration: 1.4f, rolling: false),
        [GasBurst] = BuildGasBurst,
        [VolleyHit] = BuildVolleyHit,
        [GasCloud] = BuildGasCloud,
        [HealingZone] = BuildHealingZone,
        [SmokeScreen] = BuildSmokeScreen,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    public static IEnumerable<string> Names => Builders.Keys;

    public static bool Contains(string? name) => name is not null && Builders.ContainsKey(name);

    /// <summary>A new visual of the template <paramref name="name"/>, active, at the scene root.</summary>
    public static EffectVisual Build(string name)
    {
        if (!Builders.TryGetValue(name, out var build))
        {
            throw new InvalidOperationException("No combat effect visual is named '" + name + "'.");
        }

        var visual = new GameObject(name).AddComponent<EffectVisual>();
        visual.TemplateName = name;
        build(visual);
        visual.BaseScale = visual.Transform.LocalScale;
        return visual;
    }

    /// <summary>A shell or a bomb: the flash, earth thrown up, and a dark cloud that rises and thins; a rolling one also keeps smoking a moment.</summary>
    private static void BuildBlast(EffectVisual visual, float flashRadius, int dirtCount, int smokePuffs, float smokeDuration, bool rolling)
    {
        var cloud = visual.GameObject.AddComponent(new CloudEffect(smokePuffs)
        {
            Lasting = false,
            Duration = smokeDuration,
            FadeIn = 0.05f,
            Spread = 0.7f,
            Height = 0.5f,
            PuffSize = new FloatRange(0.6f, 1.1f),
            RiseSpeed = 0.45f,
            Growth = 1.1f,
            ShadeColor = new Color(58, 54, 50, 200),
            LightColor = new Color(120, 114, 104, 190),
        });
        visual.Add(cloud);
        // Over its own smoke, which is born at the same point.
        visual.Add(visual.GameObject.AddComponent(new FlashEffect { Radius = flashRadius, Duration = 0.3f, SortingOrder = 1 }));

        var dirt = Particles(visual, "dirt");
        dirt.Duration = 0.1f;
        dirt.AddBurst(0f, dirtCount);
        dirt.Lifetime = new FloatRange(0.45f, 0.9f);
        dirt.Speed = new FloatRange(2.5f, 5.5f);
        dirt.StartSize = new FloatRange(0.08f, 0.24f);
        dirt.EndSizeScale = 0.7f;
        dirt.StartColor = Dirt;
        dirt.EndColor = DirtDark with { A = 0 };
        dirt.Direction = Vector3.UnitY;
        dirt.SpreadDegrees = 38f;
        dirt.ShapeRadius = 0.25f;
        dirt.Capacity = dirtCount;
        if (!rolling)
        {
            return;
        }

        var smoke = Particles(visual, "smoke");
        smoke.Duration = 0.3f;
        smoke.AddBurst(0f, 8);
        smoke.EmissionRate = 10f;
        smoke.Lifetime = new FloatRange(1f, 1.8f);
        smoke.Speed = new FloatRange(0.3f, 0.9f);
        smoke.StartSize = new FloatRange(0.4f, 0.7f);
        smoke.EndSizeScale = 2.6f;
        smoke.StartColor = SmokeGrey;
        smoke.EndColor = SmokeGrey with { A = 0 };
        smoke.SpreadDegrees = 55f;
        smoke.ShapeRadius = 0.35f;
        smoke.Capacity = 16;
    }

    /// <summary>A volley's bullet striking a soldier: a small spark and a puff of dust.</summary>
    private static void BuildVolleyHit(EffectVisual visual)
    {
        visual.Add(visual.GameObject.AddComponent(new FlashEffect
        {
            Radius = 0.32f,
            Duration = 0.12f,
            Height = 0.7f,
            CoreColor = new Color(255, 250, 220),
            GlowColor = new Color(255, 210, 90, 200),
        }));
        var dust = Particles(visual, "dust");
        dust.Duration = 0.1f;
        dust.AddBurst(0f, 7);
        dust.Lifetime = new FloatRange(0.25f, 0.55f);
        dust.Speed = new FloatRange(0.8f, 1.8f);
        dust.StartSize = new FloatRange(0.08f, 0.16f);
        dust.EndSizeScale = 1.8f;
        dust.StartColor = new Color(150, 130, 104, 220);
        dust.EndColor = new Color(150, 130, 104, 0);
        dust.SpreadDegrees = 70f;
        dust.Capacity = 8;
        dust.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
    }

    /// <summary>A gas canister bursting open: a quick spray of green-grey gas.</summary>
    private static void BuildGasBurst(EffectVisual visual)
    {
        var gas = Particles(visual, "gas");
        gas.Duration = 0.2f;
        gas.AddBurst(0f, 16);
        gas.Lifetime = new FloatRange(0.6f, 1.2f);
        gas.Speed = new FloatRange(1f, 2.4f);
        gas.StartSize = new FloatRange(0.3f, 0.5f);
        gas.EndSizeScale = 2.5f;
        gas.StartColor = new Color(150, 176, 110, 200);
        gas.EndColor = new Color(120, 140, 96, 0);
        gas.SpreadDegrees = 80f;
        gas.ShapeRadius = 0.2f;
        gas.Capacity = 16;
    }

    /// <summary>A gas cloud: heavy green-grey puffs that drift over the ground, with wisps rising out of them.</summary>
    private static void BuildGasCloud(EffectVisual visual)
    {
        visual.Add(visual.GameObject.AddComponent(new CloudEffect(16)
        {
            Spread = 0.9f,
            Height = 0.45f,
            PuffSize = new FloatRange(0.55f, 0.95f),
            ShadeColor = new Color(88, 106, 70, 150),
            LightColor = new Color(152, 172, 116, 150),
        }));
        var wisps = Particles(visual, "wisps");
        wisps.Loop = true;
        wisps.Duration = 1f;
        wisps.EmissionRate = 5f;
        wisps.Lifetime = new FloatRange(1.4f, 2.4f);
        wisps.Speed = new FloatRange(0.15f, 0.4f);
        wisps.StartSize = new FloatRange(0.25f, 0.4f);
        wisps.EndSizeScale = 2f;
        wisps.StartColor = new Color(140, 162, 104, 110);
        wisps.EndColor = new Color(140, 162, 104, 0);
        wisps.SpreadDegrees = 25f;
        wisps.ShapeRadius = 0.6f;
        wisps.Capacity = 16;
        wisps.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
    }

    /// <summary>A healing zone: a soft green glow on the ground with small crosses rising from it.</summary>
    private static void BuildHealingZone(EffectVisual visual) =>
        visual.Add(visual.GameObject.AddComponent(new GroundGlowEffect()));

    /// <summary>A smoke screen: a tall bank of pale grey smoke.</summary>
    private static void BuildSmokeScreen(EffectVisual visual) =>
        visual.Add(visual.GameObject.AddComponent(new CloudEffect(20)
        {
            Spread = 0.95f,
            Height = 0.55f,
            PuffSize = new FloatRange(0.7f, 1.2f),
            FadeOut = 1.5f,
            ShadeColor = new Color(150, 150, 146, 175),
            LightColor = new Color(214, 212, 206, 175),
        }));

    private static ParticleSystem Particles(EffectVisual visual, string name)
    {
        var system = GameObject.CreateChild(name, visual.Transform).AddComponent<ParticleSystem>();
        visual.Add(system);
        return system;
    }
}
