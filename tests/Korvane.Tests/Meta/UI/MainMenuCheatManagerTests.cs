/*
 * Checks the main menu's cheat component: what each cheat grants, what it logs, and when it
 * refuses to work. Start builds it over a menu scene with real services, and tests call the cheats
 * or press its button, then read the totals through G. The refusal tests use a bare SceneFixture
 * instead, so that no meta services exist or the component fails as it wakes.
 */
using Korvane.Engine.Core;
using Korvane.Global;
using Korvane.Meta.UI;
using Korvane.Testing;

namespace Korvane.Tests.Meta.UI;

public sealed class MainMenuCheatManagerTests : IDisposable
{
    private SceneFixture? fixture;

    public void Dispose() => fixture?.Dispose();

    [Fact]
    public void The_defaults_grant_a_thousand_coins_or_two_hundred_trophies()
    {
        var cheats = Start();

        cheats.AddCoins();
        cheats.AddTrophies();

        Assert.Equal((1000, 200), (G.Resources!.Coins, G.Player!.Trophies));
        Assert.Same(cheats, fixture!.AssertLogged(LogLevel.Info, "Main menu cheat added 1000 coins.").Context);
        Assert.Same(cheats, fixture.AssertLogged(LogLevel.Info, "Main menu cheat added 200 trophies.").Context);
    }

    [Fact]
    public void Its_button_adds_the_trophies_and_then_a_whole_victory()
    {
        var cheats = Start();

        cheats.GiveTrophiesButton!.OnClick.Invoke();

        var player = G.Player!;
        // The button grants the fixed 200 trophies plus a victory's own 14 to 18, so the total
        // lies between 214 and 218.
        Assert.InRange(player.Trophies, 200 + 14, 200 + 18);
        // The 80 coins come from the victory alone, since this button does not run the coin cheat.
        Assert.Equal((80, 1, 1), (G.Resources!.Coins, player.Wins, player.WinBattleChestProgress));
        Assert.Same(cheats, fixture!.AssertLogged(LogLevel.Info, "Main menu cheat added 200 trophies and simulated a victory.").Context);
    }

    [Fact]
    public void A_simulated_victory_applies_the_battle_result_alone()
    {
        var cheats = Start();

        cheats.SimulateVictory();

        Assert.InRange(G.Player!.Trophies, 14, 18);
        Assert.Equal(1, G.Player.Wins);
        fixture!.AssertLogged(LogLevel.Info, "Main menu cheat simulated a victory.");
    }

    [Fact]
    public void Without_the_meta_services_every_cheat_refuses()
    {
        fixture = new SceneFixture();
        var cheats = MenuWidgetBuilder.Build(fixture.Runtime, canvas => MenuWidgetBuilder.Cheats(canvas));

        foreach (var cheat in new Action[] { cheats.AddCoins, cheats.AddTrophies, cheats.SimulateVictory, cheats.GiveTrophiesAndVictory })
        {
            var error = Assert.Throws<InvalidOperationException>(cheat);
            Assert.Equal("MainMenuCheatManager requires initialized meta services.", error.Message);
        }
    }

    /// <summary>
    /// Each case breaks one requirement and keeps the other two valid: zero coins, negative
    /// trophies, then no button.
    /// </summary>
    [Theory]
    [InlineData(0, 200, true)]
    [InlineData(1000, -5, true)]
    [InlineData(1000, 200, false)]
    public void Waking_needs_positive_amounts_and_its_button(int coins, int trophies, bool withButton)
    {
        const string Message = "MainMenuCheatManager 'Cheats' requires positive cheat amounts and a trophies button.";
        fixture = new SceneFixture();
        // The component wakes during Build and its exception is logged, not thrown, so the
        // expectation must be set first.
        fixture.ExpectLoggedException<InvalidOperationException>(Message);

        MenuWidgetBuilder.Build(fixture.Runtime, canvas => MenuWidgetBuilder.Cheats(canvas, coins, trophies, withButton));

        Assert.Contains(fixture.Log, e => e.Exception?.Message == Message);
    }

    [Fact]
    public void A_destroyed_cheat_manager_unhooks_its_button()
    {
        var cheats = Start();
        var button = cheats.GiveTrophiesButton!;
        var before = button.OnClick.ListenerCount;

        // Destroys the component but not its button, whose listener count can then be read after
        // the step.
        GameObject.Destroy(cheats);
        fixture!.Step();

        Assert.Equal(before - 1, button.OnClick.ListenerCount);
    }

    private MainMenuCheatManager Start()
    {
        fixture = MenuTestScene.Start();
        return MenuWidgetBuilder.Build(fixture.Runtime, canvas => MenuWidgetBuilder.Cheats(canvas));
    }
}
