/*
 * Builds a bunker by hand, complete except for a battle, and checks that start-up reports the
 * missing BattleContext.
 */
using Korvane.Battle.Bunkers;
using Korvane.Engine.Core;
using Korvane.Testing;

namespace Korvane.Tests.Battle.Bunkers;

/// <summary>A scene with no battle root: a bunker there has nothing to register with.</summary>
public sealed class BunkerWithoutBattleTests
{
    [Fact]
    public void A_bunker_outside_a_battle_cannot_start()
    {
        using var scene = new SceneFixture();
        // Set before the build, as the error is logged by the scene and not thrown here.
        scene.ExpectLoggedException<InvalidOperationException>("BunkerActor 'lone_bunker' requires an active BattleContext.");
        scene.Runtime.BeginBuild();
        var bunkerObject = new GameObject("lone_bunker");
        var bunker = bunkerObject.AddComponent<BunkerActor>();
        bunker.Weapon = bunkerObject.AddComponent<BunkerWeapon>();
        BunkerView.AttachGun(bunker.Weapon, 1f);
        new GameObject("Camera").AddComponent<Korvane.Engine.Rendering.Camera>();
        bunker.Configure(BunkerRange.Config());
        scene.Runtime.EndBuild();

        scene.Step();

        // Initialization comes before the search for a battle, so the bunker counts as initialized
        // even though its start-up failed.
        Assert.True(bunker.IsInitialized);
    }
}
