/*
 * Checks which settings of the first battle lesson are refused and what player loadout a valid one
 * builds. Load writes a complete lesson as JSON, lays a test's overrides over it and loads it
 * together with the shipped cards and units, so the references resolve against real content.
 * Faults in loaded content surface as an AssetLoadException, while a lesson built in code is
 * refused only when it is validated before use.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Assets;
using Korvane.Meta.Tutorial;

namespace Korvane.Tests.Battle.Classic;

public sealed class FirstBattleTutorialConfigTests
{
    /// <summary>
    /// Each row spoils one setting of a valid lesson. A null reference counts as a missing card,
    /// zero is too low for levels, counts, durations and speeds, and a text of only a space counts
    /// as missing.
    /// </summary>
    [Theory]
    [InlineData("""{"tankCard": null}""", "' requires all cards.")]
    [InlineData("""{"enemyRiflemanCard": null}""", "' requires all cards.")]
    [InlineData("""{"gasSkill": null}""", "' requires all cards.")]
    [InlineData("""{"sniperCard": "card_rifleman"}""", "' contains duplicate player cards.")]
    [InlineData("""{"playerCardLevel": 0}""", "' contains invalid numeric values.")]
    [InlineData("""{"gasSkillLevel": 0}""", "' contains invalid numeric values.")]
    [InlineData("""{"delayAfterGasCast": -0.1}""", "' contains invalid numeric values.")]
    [InlineData("""{"enemySquadCount": 0}""", "' contains invalid numeric values.")]
    [InlineData("""{"cameraFocusDuration": 0}""", "' contains invalid numeric values.")]
    [InlineData("""{"pointerMoveSpeed": 0}""", "' contains invalid numeric values.")]
    [InlineData("""{"tankInstruction": " "}""", "' requires all instruction texts.")]
    [InlineData("""{"frontlineAttackInstruction": null}""", "' requires all instruction texts.")]
    public void A_misconfigured_lesson_is_refused_with_its_message(string overridesJson, string tail)
    {
        var failure = Assert.Throws<AssetLoadException>(() => Load(overridesJson));

        // The tail starts with the quote that closes the asset's name, so the first row looks for
        // "FirstBattleTutorialConfig 'lesson' requires all cards."
        Assert.Contains(failure.Errors, error => error.Contains("FirstBattleTutorialConfig 'lesson" + tail, StringComparison.Ordinal));
    }

    [Fact]
    public void The_player_loadout_is_rifleman_sniper_tank_at_the_player_level_and_the_gas_skill_and_the_defaults_hold()
    {
        // The enemy may use the same rifleman card as the player, since the ban on duplicates
        // covers the player's cards only. The delay, squad count and texts are left out, so the
        // assertions on them below read the defaults.
        var config = Load("""{"playerCardLevel": 3, "gasSkillLevel": 2, "enemyRiflemanCard": "card_rifleman"}""");

        var loadout = config.BuildPlayerLoadout();

        Assert.Equal(new[] { "rifleman", "sniper", "tank" }, loadout.Units.Select(entry => entry.Config.Id));
        Assert.All(loadout.Units, entry => Assert.Equal(3, entry.Level));
        var gas = Assert.Single(loadout.Skills);
        Assert.Equal(("gas_attack", 2), (gas.Config.Id, gas.Level));
        Assert.Equal(3f, config.DelayAfterGasCast);
        Assert.Equal(2, config.EnemySquadCount);
        Assert.Equal("Swipe To Move", config.SwipeInstruction);
        Assert.Equal("Tap Attack to send your units forward", config.FrontlineAttackInstruction);
    }

    [Fact]
    public void A_lesson_checked_for_use_without_its_cards_is_refused_with_its_message()
    {
        // Built without the loader, so no check has run yet and ValidateBeforeUse must find the
        // missing cards itself.
        var lesson = new FirstBattleTutorialConfig();

        var failure = Assert.Throws<InvalidOperationException>(() => lesson.ValidateBeforeUse(GameContent.Current.Database));

        Assert.EndsWith("' requires all cards.", failure.Message, StringComparison.Ordinal);
    }

    private static FirstBattleTutorialConfig Load(string overridesJson)
    {
        var lesson = new JsonObject
        {
            ["$type"] = "FirstBattleTutorialConfig",
            ["riflemanCard"] = "card_rifleman",
            ["sniperCard"] = "card_sniper",
            ["tankCard"] = "card_tank",
            ["enemyRiflemanCard"] = "card_rifleman",
            ["gasSkill"] = "skill_gas_attack",
        };
        foreach (var (member, value) in JsonNode.Parse(overridesJson)!.AsObject())
        {
            // An override replaces a member or adds a new one. The clone is needed because a
            // JsonNode can have only one parent, and a null value is stored as a JSON null, which
            // is how a row takes a card away.
            lesson[member] = value?.DeepClone();
        }

        // The shipped cards and units, with the lesson under test in place of the shipped one.
        var root = ContentLocator.FindContentRoot();
        // Leaving out paths with "tutorial" in them drops the shipped lesson. The one under test
        // joins under such a path, and its file name gives the name it is fetched by.
        var files = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Where(path => !path.Contains("tutorial", StringComparison.Ordinal))
            .Select(path => (Path.GetRelativePath(root, path), File.ReadAllText(path)))
            .Append(("tutorial/lesson.json", lesson.ToJsonString()));
        return TestAssets.Load(files).Get<FirstBattleTutorialConfig>("lesson");
    }
}
