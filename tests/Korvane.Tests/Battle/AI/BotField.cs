/*
 * Builds everything a BattleBotActionPlanner needs from JSON written on the fly, and records what
 * the planner then does. The constructor loads the content, then sets up energy, spawning, deck
 * and skills, and makes the planner last because it takes all of these. Tests add targets with
 * Unit, advance the planner with Tick, and read Played and Casts. Tick moves the planner alone:
 * energy and skill cooldowns stand still unless a test ticks those systems itself.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Deck;
using Korvane.Battle.Energy;
using Korvane.Battle.Skills;
using Korvane.Battle.Skills.Artillery;
using Korvane.Battle.Spawning;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Meta.Cards;

namespace Korvane.Tests.Battle.AI;

/// <summary>
/// One bot side's planner over small systems of its own: energy, a deck of the cards a test writes
/// (id, cost, squad size, ground or air), skills it writes, and a registry of live units put in by
/// the test. Cards the bot plays spawn bare squads that never start, and shells land only after
/// half a minute; what counts is what the bot played and cast.
/// </summary>
public sealed class BotField : IDisposable
{
    public const string GroundUnit = "bot_soldier";
    public const string AirUnit = "bot_flyer";
    /// <summary>
    /// Both unit files name this as their prefab and the constructor registers a template under it,
    /// so the two have to stay the same.
    /// </summary>
    private const string Template = "bot_soldier_object";

    private readonly UnitArena arena = new();
    private readonly AssetDatabase content;

    public BotField(
        BattleSide side,
        (string Id, int Cost, int Count, bool Air)[] cards,
        (string Id, string Members)[] skills,
        BattleBotConfig? config = null,
        int initialEnergy = 10,
        float regenerationPerSecond = 1f)
    {
        Side = side;
        Config = config ?? new BattleBotConfig();
        var files = new List<(string, string)>
        {
            ("support/bot_appearance.json", """{"$type": "UnitAppearanceConfig", "unitClass": "Rifleman"}"""),
            ("support/bot_engagement.json", """{"$type": "LaneRangedEngagementConfig"}"""),
            ("support/bot_delivery.json", """{"$type": "ImmediateAttackDeliveryConfig"}"""),
            ("support/bot_impact.json", """{"$type": "CombatImpactConfig"}"""),
            ("units/bot_soldier.json", UnitJson(GroundUnit, "")),
            ("units/bot_flyer.json", UnitJson(AirUnit, """, "combatLayer": "Air", "flightAltitude": 2""")),
        };
        foreach (var card in cards)
        {
            // The file name and the id member carry the same text, so Card finds the asset by the
            // id a test gave, and Played lists that id too.
            files.Add(($"cards/{card.Id}.json", string.Create(
                CultureInfo.InvariantCulture,
                $$"""{"$type": "UnitDeploymentCardConfig", "id": "{{card.Id}}", "unit": "{{(card.Air ? AirUnit : GroundUnit)}}", "unitCount": {{card.Count}}, "energyCost": {{card.Cost}}}""")));
        }

        foreach (var (id, members) in skills)
        {
            // Extra members are joined with a comma added here, so a test writes them without a
            // leading one; an empty string adds nothing.
            files.Add(($"skills/{id}.json", "{\"$type\": \"ArtillerySkillConfig\", \"id\": \"" + id + "\", \"icon\": \"icon\", \"targetingIndicator\": \"ring\", \"impact\": \"bot_impact\", \"energyCost\": 1, \"cooldown\": 5, \"initialDelay\": 30"
                + (members.Length > 0 ? ", " + members : string.Empty) + "}"));
        }

        content = TestAssets.Load(files);
        // The template is a bare object with a UnitActor and no model or other components, which
        // is all a squad needs here.
        var templates = GameContent.Replace(GameContent.Current.Database, game => game.Units.Register(new ObjectTemplate(Template, () =>
        {
            var unitObject = new GameObject(Template);
            unitObject.AddComponent<UnitActor>();
            return unitObject;
        }))).Units;

        // The invariant culture writes a fraction such as 0.5 with a point; a culture that uses a
        // comma would break the JSON.
        Energy = new BattleEnergySystem(TestAssets.Load<BattleEnergyConfig>(string.Create(
            CultureInfo.InvariantCulture,
            $$"""{"$type": "BattleEnergyConfig", "maximumEnergy": 10, "initialEnergy": {{initialEnergy}}, "regenerationPerSecond": {{regenerationPerSecond}}}""")));
        var left = Setup(BattleSide.LeftPlayer, -10f);
        var right = Setup(BattleSide.RightPlayer, 10f);
        var spawning = new UnitDeploymentSystem(left, right, Random, templates, arena.Battle);
        var units = cards.Select(card => new UnitCardLoadoutEntry(Card(card.Id), 1)).ToArray();
        var skillEntries = skills.Select(skill => new SkillCardLoadoutEntry(Skill(skill.Id), 1)).ToArray();
        // Both sides are given this one loadout, so the field works the same whichever side the
        // planner plays.
        var loadout = new BattleSideLoadout(units, skillEntries);

        // Dealt in loadout order, so the first three cards a test names are the hand.
        Deck = new BattleDeckSystem(Energy, spawning, loadout, loadout, new BattleDeckRuntimeRules(shuffle: false, rotatePlayedCard: false), new BattleDeckRuntimeRules(shuffle: false, rotatePlayedCard: false), Random);
        Deck.CardPlayed += (_, card) => Played.Add(card.Id!);
        var battle = arena.Battle;
        Skills = new BattleSkillSystem(new ArtilleryStrikeSystem(battle.CombatEffects, battle.AttackDeliveries, Random), Energy, new BattlefieldTargetArea(), loadout, loadout);
        Skills.SkillCast += cast => Casts.Add(cast);
        Planner = new BattleBotActionPlanner(side, Deck, Energy, Targets, Config, Skills, Random);
    }

    public BattleSide Side { get; }

    public BattleBotConfig Config { get; }

    /// <summary>
    /// One seeded source is shared by spawning, deck, artillery and planner, so runs repeat. A draw
    /// added in any of them shifts the numbers the others get afterwards.
    /// </summary>
    public SeededRandom Random { get; } = new(SceneFixture.DefaultSeed);

    public BattleTargetRegistry Targets { get; } = new();

    public BattleEnergySystem Energy { get; }

    public BattleDeckSystem Deck { get; }

    public BattleSkillSystem Skills { get; }

    public BattleBotActionPlanner Planner { get; }

    /// <summary>Ids of the cards played, in order.</summary>
    public List<string> Played { get; } = new();

    public List<SkillCast> Casts { get; } = new();

    public ArtillerySkillConfig Skill(string id) => content.Get<ArtillerySkillConfig>(id);

    public UnitDeploymentCardConfig Card(string id) => content.Get<UnitDeploymentCardConfig>(id);

    /// <summary>A live unit of <paramref name="side"/> in the registry at (x, 0, z), with <paramref name="health"/> of 100 left.</summary>
    public UnitActor Unit(BattleSide side, float x, float z = 0f, float health = 100f, UnitConfig? config = null)
    {
        // The unit starts with 100 health and is hurt down to the value asked for: 30 means a hit
        // of 70. Values of 100 or more leave it at full health. It enters the registry only after
        // the hit.
        var unit = arena.SpawnAlone(config ?? ActorContent.Rifleman, side, x, z, ActorContent.Stats(maxHealth: 100f));
        if (health < 100f)
        {
            var hit = 100f - health;
            unit.ReceiveDamage(new DamageInfo(new DamageSourceSnapshot(side.GetOpponent()), hit, hit, DamageType.Kinetic));
        }

        Targets.Register(unit);
        return unit;
    }

    /// <summary>Skills start the battle cooling down; this makes them all ready.</summary>
    public void CoolDown() => Skills.Tick(60f);

    /// <summary>How many times the refusal sound a player hears has played.</summary>
    public int RefusalSounds() => arena.Scene.Host.Audio.OneShots.Count(shot => shot.Clip.Name.StartsWith(nameof(Korvane.Audio.SoundId.UiNegative) + ".", StringComparison.Ordinal));

    /// <summary>
    /// The defaults describe a quiet battle: cards allowed, no defence, no attack, and both
    /// positions at 0.
    /// </summary>
    public void Tick(float deltaTime, bool unitCardsEnabled = true, bool isDefending = false, float defensiveAnchorX = 0f, bool isAttacking = false, float attackFrontX = 0f) =>
        Planner.Tick(deltaTime, unitCardsEnabled, isDefending, defensiveAnchorX, isAttacking, attackFrontX);

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Unlike the skill members above, these must bring their own leading comma, because they are
    /// put straight after the last fixed member.
    /// </summary>
    private static string UnitJson(string id, string members) =>
        "{\"$type\": \"UnitConfig\", \"id\": \"" + id + "\", \"prefab\": \"" + Template + "\", \"preview\": \"rifleman\", \"appearance\": \"bot_appearance\", "
        + "\"engagementProfile\": \"bot_engagement\", \"attackDelivery\": \"bot_delivery\", \"attackImpact\": \"bot_impact\", \"attackSound\": \"RifleShot\"" + members + "}";

    /// <summary>
    /// Gives a side a bunker and five spawn points at its x. The setup takes a default profile of
    /// its own; the field's Config goes to the planner, so changing it does not alter the setup.
    /// </summary>
    private static BattlePlayerSetup Setup(BattleSide side, float x)
    {
        var setup = new BattlePlayerSetup(side, BattlePlayerControlMode.Bot);
        var layout = new GameObject(side + " spawns").AddComponent<SpawnPointLayout>();
        layout.Transform.Position = new Vector3(x, 0f, 0f);
        layout.PointCount = 5;
        setup.BindBattlefield(new TestBunker(side, x), new GameObject(side + " units").Transform, layout, new BattleBotConfig());
        return setup;
    }
}
