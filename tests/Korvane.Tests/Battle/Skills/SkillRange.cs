using System.Globalization;
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Energy;
using Korvane.Battle.Skills;
using Korvane.Battle.Skills.Artillery;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Meta.Cards;

namespace Korvane.Tests.Battle.Skills;

/// <summary>
/// Skill assets written here with the rules the tests state, an energy system, a recording impact
/// and the artillery over the real effect and delivery systems; the main menu runs only for the
/// sound manager a cast plays through.
/// </summary>
public sealed class SkillRange : IDisposable
{
    /// <summary>Ten seconds of cooldown, four energy, three shots 0.75 s, 0.95 s and 1.15 s after the cast.</summary>
    public const string Shell = "shell";

    /// <summary>Six seconds of cooldown, two energy, one shot.</summary>
    public const string Flare = "flare";

    private readonly BattleHarness game = new();

    public SkillRange(int maximumEnergy = 10, int initialEnergy = 10, params (string Name, string Json)[] extraAssets)
    {
        game.StartMenu();
        Content = CombatContent.Load(Assets(extraAssets));
        var damage = new DamageSystem();
        Effects = new CombatEffectSystem(new ICombatEffectPayloadHandler[] { new DirectDamagePayloadHandler(damage), Recorder });
        Deliveries = new AttackDeliverySystem(Effects);
        Artillery = new ArtilleryStrikeSystem(Effects, Deliveries, Random);
        Energy = new BattleEnergySystem(TestAssets.Load<BattleEnergyConfig>(string.Create(
            CultureInfo.InvariantCulture,
            $$"""{"$type": "BattleEnergyConfig", "maximumEnergy": {{maximumEnergy}}, "initialEnergy": {{initialEnergy}}}""")));
    }

    public AssetDatabase Content { get; }

    public SeededRandom Random { get; } = new(SceneFixture.DefaultSeed);

    public RecordingPayloadHandler Recorder { get; } = new();

    public CombatEffectSystem Effects { get; }

    public AttackDeliverySystem Deliveries { get; }

    public ArtilleryStrikeSystem Artillery { get; }

    public BattleEnergySystem Energy { get; }

    /// <summary>The default area: x in [-9.25, 9.25], z in [-3.57, 3.57], landing at height 0.05.</summary>
    public BattlefieldTargetArea Area { get; } = new();

    public ArtillerySkillConfig Skill(string name) => Content.Get<ArtillerySkillConfig>(name);

    public static BattleSideLoadout Loadout(params ArtillerySkillConfig[] skills) =>
        new(Array.Empty<UnitCardLoadoutEntry>(), skills.Select(skill => new SkillCardLoadoutEntry(skill, 1)).ToArray());

    /// <summary>The classic system, both sides holding <paramref name="skills"/> at level 1.</summary>
    public BattleSkillSystem EnergySystem(params string[] skills)
    {
        var loadout = Loadout(skills.Select(Skill).ToArray());
        return new BattleSkillSystem(Artillery, Energy, Area, loadout, loadout);
    }

    public BattleSkillSystem CooldownOnlySystem(params string[] skills)
    {
        var loadout = Loadout(skills.Select(Skill).ToArray());
        return new BattleSkillSystem(Artillery, new CooldownOnlySkillCostPolicy(), Area, loadout, loadout);
    }

    /// <summary>Ticks <paramref name="system"/> until every skill of both sides is ready.</summary>
    public static void CoolDown(BattleSkillSystem system) => system.Tick(60f);

    public void Dispose() => game.Dispose();

    private static (string, string)[] Assets((string Name, string Json)[] extraAssets) =>
        new (string, string)[]
        {
            ("record", """{"$type": "RecordingPayloadConfig"}"""),
            ("recorded", """{"$type": "CombatImpactConfig", "payloads": ["record"]}"""),
            (Shell, SkillJson("shell", """ "cooldown": 10, "energyCost": 4, "shotCount": 3, "shotInterval": 0.2, "initialDelay": 0.75, "baseDamage": 40 """)),
            (Flare, SkillJson("flare", """ "cooldown": 6, "energyCost": 2 """)),
        }.Concat(extraAssets).ToArray();

    /// <summary>A complete skill with the recording impact; <paramref name="members"/> are put over its defaults.</summary>
    public static string SkillJson(string id, string members) =>
        "{\"$type\": \"ArtillerySkillConfig\", \"id\": \"" + id + "\", \"icon\": \"icon\", \"targetingIndicator\": \"ring\", \"impact\": \"recorded\""
        + (members.Trim().Length == 0 ? string.Empty : ", " + members) + "}";

    /// <summary>Where the recorder saw each impact land, in order.</summary>
    public IReadOnlyList<Vector3> Landings => Recorder.Applied.Select(applied => applied.Context.Position).ToArray();
}
