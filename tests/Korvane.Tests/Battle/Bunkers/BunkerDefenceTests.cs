/*
 * Plays a fight between a squad of riflemen and the right bunker of a real battle map, with
 * shipped content instead of a test config. The squad is spawned, moved past the trenches and left
 * to walk, and the test listens to the bunker's and the units' events until the bunker has lost
 * enough health.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Units;
using Korvane.Scenes;

namespace Korvane.Tests.Battle.Bunkers;

public sealed class BunkerDefenceTests
{
    [Fact]
    public void A_shipped_bunker_shoots_the_riflemen_that_attack_it()
    {
        using var game = new BattleHarness();
        game.StartMenu();
        var battle = game.LoadRecordedBattle(context =>
        {
            BattleMapSceneSetup.AddTo(context);

            // Nobody plays the right side, so only its bunker answers the squad.
            context.RightControlMode = BattlePlayerControlMode.Human;
        });
        game.Scene.Host.DrawsFrames = false;
        game.Scene.Step();

        var bunker = battle.Map!.RightBunker!;
        var rifleman = GameContent.Current.Database.Get<UnitConfig>("rifleman");
        var squad = new List<UnitActor>();
        // Subscribed before the spawn, because the event is the only way the test gets hold of the
        // units.
        battle.Spawning.UnitSpawned += (_, unit) => squad.Add(unit);
        battle.Spawning.SpawnSquad(BattleSide.LeftPlayer, rifleman, 3);
        game.Scene.Step();

        // Set down past the last trench, so they walk straight at the bunker.
        var lastTrenchX = battle.Map.TrenchesLeftToRight[^1].Transform.Position.X;
        foreach (var unit in squad)
        {
            var position = unit.Transform.Position;
            unit.Transform.Position = new Vector3(lastTrenchX + 3f, position.Y, position.Z);
        }

        var shotAt = new List<object>();
        var gunDamage = 0f;
        bunker.Shot += (_, target) => shotAt.Add(target);
        foreach (var unit in squad)
        {
            // Counts damage only when its source is this very bunker, so harm from elsewhere
            // cannot satisfy the last check.
            unit.Damaged += (_, damage) => gunDamage += ReferenceEquals(damage.Source, bunker) ? damage.Amount : 0f;
        }

        var bunkerHealth = bunker.CurrentHealth;
        // Gives the squad up to 2400 frames to walk up and take more than 100 health off the
        // bunker.
        game.Scene.RunUntil(() => bunker.CurrentHealth < bunkerHealth - 100f, maxFrames: 60 * 40);

        // The riflemen are shooting the bunker, and it shoots back with its gun.
        Assert.True(bunker.CurrentHealth < bunkerHealth - 100f, "The riflemen never got the bunker under fire.");
        Assert.NotEmpty(shotAt);
        Assert.All(shotAt, target => Assert.Contains(squad, unit => ReferenceEquals(unit, target)));
        // Requires the worth of at least one full shot, so a Shot event without damage behind it
        // is not enough.
        Assert.True(gunDamage >= bunker.Config!.WeaponDamage, $"The gun dealt only {gunDamage} to the riflemen.");
    }
}
