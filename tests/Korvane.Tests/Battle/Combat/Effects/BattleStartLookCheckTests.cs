/*
 * Puts a broken presentation asset in place of a shipped one, loads the recorded battle scene and
 * checks that the start fails with a message naming that asset. Each row of BrokenLooks gives the
 * path to overwrite, the JSON to put there and the exact message expected. Order matters: the
 * content is replaced before the menu starts, and the host is told to expect an exception before
 * the load that logs it. The harness belongs to one test case and is disposed with it.
 */
using Korvane.Battle;
using Korvane.Engine.Core;
using Korvane.Testing.Game.Battle;
using Korvane.Testing.Game.Content;

namespace Korvane.Tests.Battle.Combat.Effects;

/// <summary>
/// A look the effect presenter could not show fails the battle as it starts, naming the look, so
/// no impact or area of a running battle ever meets it.
/// </summary>
public sealed class BattleStartLookCheckTests : IDisposable
{
    private readonly BattleHarness game = new();

    public void Dispose() => game.Dispose();

    public static TheoryData<string, string, string> BrokenLooks => new()
    {
        {
            "battle/units/presentations/presentation_tank_shell.json",
            """{"$type": "ImpactPresentationConfig", "visualPrefab": "explosion", "soundId": "Explosion", "lifetime": 0}""",
            "ImpactPresentationConfig 'presentation_tank_shell' requires a positive lifetime."
        },
        {
            "battle/skills/presentations/presentation_artillery_shell.json",
            """{"$type": "ImpactPresentationConfig", "lifetime": 2}""",
            "ImpactPresentationConfig 'presentation_artillery_shell' requires a visual prefab or sound."
        },
        {
            "battle/units/presentations/presentation_grenade_blast.json",
            """{"$type": "ImpactPresentationConfig", "visualPrefab": "confetti", "lifetime": 2}""",
            "ImpactPresentationConfig 'presentation_grenade_blast' names no combat effect visual 'confetti'."
        },
        {
            "battle/skills/presentations/presentation_gas_cloud.json",
            """{"$type": "PersistentAreaPresentationConfig", "visualPrefab": "fog", "loopSound": "GasLoop"}""",
            "PersistentAreaPresentationConfig 'presentation_gas_cloud' names no combat effect visual 'fog'."
        },
    };

    [Theory]
    [MemberData(nameof(BrokenLooks))]
    public void A_battle_whose_units_or_skills_have_a_broken_look_fails_when_it_starts(string file, string json, string message)
    {
        GameContent.Replace(TestAssets.ShippedContentWith((file, json)));
        game.StartMenu();
        // The failure does not reach the test as a throw from the load; it arrives as a log entry,
        // so it is announced here and read back from the log below.
        game.Scene.Host.ExpectLoggedException(entry => entry.Exception is not null);

        game.LoadRecordedScene();

        var logged = Assert.Single(game.Scene.Log, entry => entry.Level == LogLevel.Exception);
        Assert.Equal(message, logged.Exception!.Message);
        // The scene still holds its one battle context, but without a combat runtime, which shows
        // that the start stopped before combat was set up.
        Assert.Null(Assert.Single(game.Scene.Runtime.FindComponents<BattleContext>()).CombatRuntime);
    }
}
