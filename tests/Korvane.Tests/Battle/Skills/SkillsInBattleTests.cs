/*
 * Runs skills inside a whole battle scene instead of a bare skill system. StartBattle opens the
 * menu and loads a recorded battle with a map, and the tests then step the scene and read the
 * battle's skills, energy and match state. Content changes have to be made before StartBattle, so
 * that the battle is built from them. Skills start on cooldown, so tests that cast first call
 * SetReady and fill the energy.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvane.Battle;
using Korvane.Battle.Maps;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Scenes;

namespace Korvane.Tests.Battle.Skills;

public sealed class SkillsInBattleTests : IDisposable
{
    private const BattleSide Left = BattleSide.LeftPlayer;
    private const string Barrage = "battle/skills/skill_artillery_barrage.json";

    private readonly BattleHarness game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_classic_battle_gives_both_sides_their_loadout_skills_cooling_inside_the_maps_target_area()
    {
        var battle = StartBattle();
        var skills = battle.Skills;
        var skill = Assert.Single(skills.GetLoadout(Left));

        // Assert.Same requires the map's own area object, not an equal copy or the default area.
        Assert.Same(battle.ActiveMapConfig!.SkillTargetArea, skills.TargetArea);
        Assert.NotEmpty(skills.GetLoadout(BattleSide.RightPlayer));
        Assert.True(skills.UsesEnergy);
        Assert.Equal(skill.Cooldown, skills.GetCooldownRemaining(Left, skill));

        game.Scene.Step(60);

        // Sixty steps make one second of battle time; the comparison is to two decimals because
        // the cooldown is the sum of many small steps.
        Assert.Equal(skill.Cooldown - 1f, skills.GetCooldownRemaining(Left, skill), 2);
        Assert.True(skills.TargetArea.Contains(battle.Map!.RightBunker!.TargetPosition));
    }

    [Fact]
    public void A_shell_that_destroys_the_bunker_ends_the_match_and_the_rest_of_the_strike_never_lands()
    {
        // Six shells landing in the same step, each enough to bring the bunker down.
        GameContent.Replace(TestAssets.ShippedContentWith(
            (Barrage, ShippedSkillWith(("shotCount", 6), ("shotInterval", 0), ("scatterRadius", 0), ("baseDamage", 100000), ("impact", "impact_counted_shell"))),
            ("battle/skills/impacts/impact_counted_shell.json", """{"$type": "CombatImpactConfig", "payloads": ["payload_artillery_blast"], "presentation": "presentation_counted_shell"}"""),
            ("battle/skills/impacts/presentation_counted_shell.json", """{"$type": "ImpactPresentationConfig", "soundId": "Explosion", "lifetime": 1}""")));
        var battle = StartBattle();
        var skill = battle.Skills.GetLoadout(Left)[0];
        var landed = 0;
        // Counts presented impacts, which is why the replacement impact is given a presentation of
        // its own. The handler is attached before the cast so that no landing is missed.
        battle.CombatEffects.ImpactPresented += _ => landed++;
        battle.Skills.SetReady(Left, skill);
        battle.Energy.Fill(Left);

        Assert.True(battle.Skills.TryCast(Left, skill, battle.Map!.RightBunker!.TargetPosition));
        // Stops at the first frame in which the match is no longer running, and waits 120 frames
        // at most.
        game.Scene.RunUntil(() => battle.MatchState != BattleMatchState.Running, maxFrames: 120);

        // Six shells were due in the same step, but the first ended the match, so the other five
        // must not be presented.
        Assert.Equal(1, landed);
        Assert.Equal(Left, battle.Winner);
    }

    [Fact]
    public void Once_the_match_is_over_no_cast_spends_energy_or_starts_a_cooldown()
    {
        var battle = StartBattle();
        var skills = battle.Skills;
        var skill = skills.GetLoadout(Left)[0];
        // Ready and with full energy, the skill has nothing but the end of the match to hold it
        // back. A cast that went through would show as lower energy or a cooldown above zero.
        skills.SetReady(Left, skill);
        battle.Energy.Fill(Left);
        var energy = battle.Energy.GetCurrent(Left);

        battle.Surrender(Left);

        Assert.False(skills.CanCast(Left, skill));
        Assert.False(skills.TryCast(Left, skill, Vector3.Zero));
        Assert.Equal(energy, battle.Energy.GetCurrent(Left));
        Assert.Equal(0f, skills.GetCooldownRemaining(Left, skill));
    }

    /// <summary>The shipped barrage with <paramref name="members"/> put over it, its card text and progression kept.</summary>
    private static string ShippedSkillWith(params (string Name, JsonNode Value)[] members)
    {
        var skill = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentLocator.FindContentRoot(), Barrage)))!.AsObject();
        foreach (var (name, value) in members)
        {
            // Replaces the member if the file has it and adds it otherwise. A JsonNode can have
            // only one parent, so a value cannot be reused for a second skill.
            skill[name] = value;
        }

        return skill.ToJsonString();
    }

    private BattleContext StartBattle()
    {
        game.StartMenu();
        return game.LoadRecordedBattle(context => BattleMapSceneSetup.AddTo(context));
    }
}
