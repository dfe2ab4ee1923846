/*
 * Runs classic battles through the shared harness to check how bot sides regenerate energy and
 * when they deploy. Start opens the menu and loads a recorded battle with a chosen left control
 * mode. Both sides get the same bot profile, so a difference between them comes from who controls
 * the side.
 */
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Scenes;

namespace Korvane.Tests.Battle.AI;

/// <summary>How a classic battle runs its bot sides: their own energy rate, and a bot for every bot side.</summary>
public sealed class BotSideRuntimeTests : IDisposable
{
    private readonly BattleHarness game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_bot_side_regenerates_at_its_profile_rate_and_a_human_side_at_the_base_rate()
    {
        GameContent.Replace(TestAssets.ShippedContentWith(TestAssets.EnergyRules(initial: 0, maximum: 10, perSecond: 1f)));
        var battle = Start(BattlePlayerControlMode.Human, TestBots.With("\"automaticUnitCards\": false, \"automaticSkills\": false, \"energyRegenerationMultiplier\": 0.5"));

        // 120 frames are two seconds, so the human side gains 2 × 1 = 2 energy and the bot side 2
        // × 1 × 0.5 = 1. Automatic cards are off in the profile, so no card spends energy
        // meanwhile.
        game.Scene.Step(120);

        Assert.InRange(battle.Energy.GetCurrent(BattleSide.LeftPlayer), 1.99f, 2.01f);
        Assert.InRange(battle.Energy.GetCurrent(BattleSide.RightPlayer), 0.99f, 1.01f);
    }

    [Fact]
    public void With_two_bot_sides_both_deploy_and_the_left_one_first()
    {
        var battle = Start(BattlePlayerControlMode.Bot, new BattleBotConfig());
        var plays = new List<BattleSide>();
        battle.Decks.CardPlayed += (side, _) => plays.Add(side);

        // Both start with the same energy and decide at once in the same step.
        game.Scene.Step(2);

        Assert.Equal(new[] { BattleSide.LeftPlayer, BattleSide.RightPlayer }, plays.Take(2));
    }

    private BattleContext Start(BattlePlayerControlMode left, BattleBotConfig profile)
    {
        game.StartMenu();
        return game.LoadRecordedBattle(context =>
        {
            BattleMapSceneSetup.AddTo(context);
            context.LeftControlMode = left;
            context.LeftBotProfileOverride = profile;
            context.RightBotProfileOverride = profile;
        });
    }
}
