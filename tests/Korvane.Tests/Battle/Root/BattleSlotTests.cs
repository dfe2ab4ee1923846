/*
 * Checks the static battle slot on G: clearing it takes the same context that was registered, and
 * configuring the game empties it.
 */
using Korvane.Battle;
using Korvane.Global;
using Korvane.Testing;

namespace Korvane.Tests.Battle.Root;

public sealed class BattleSlotTests
{
    [Fact]
    public void Only_the_registered_battle_clears_the_slot()
    {
        var running = new BattleContext();
        var other = new BattleContext();
        G.SetBattle(running);

        G.ClearBattle(other);
        Assert.Same(running, G.Battle);

        G.ClearBattle(running);
        Assert.Null(G.Battle);
    }

    [Fact]
    public void Configuring_the_game_empties_the_battle_slot()
    {
        G.SetBattle(new BattleContext());

        // Constructing the fixture runs Configure, which must drop the leftover context.
        using var game = new SceneFixture(KorvaneGame.Configure);

        Assert.Null(G.Battle);
    }
}
