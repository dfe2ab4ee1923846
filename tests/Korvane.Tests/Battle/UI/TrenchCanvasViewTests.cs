/*
 * Checks the canvas above a trench: its occupant counter, its attack and lock buttons, and how a
 * map wires one canvas to each trench. Battle tests start a battle through the shared fixture
 * before asking it for trenches, canvases or soldiers, then change the trench or click a button
 * and read the canvas back. The attack and lock orders belong to a trench only when a human plays
 * the owning side and the frontline commands are not in use. The last three tests need no battle:
 * they build a lone canvas or a bare map and check its validation errors and visibility.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Maps;
using Korvane.Battle.Trenches;
using Korvane.Battle.UI;
using Korvane.Battle.Units;
using Korvane.Engine.Core;
using Korvane.Engine.Physics;
using Korvane.Scenes;
using Korvane.Testing;
using Korvane.Tests.Battle.Trenches;

namespace Korvane.Tests.Battle.UI;

public sealed class TrenchCanvasViewTests : IDisposable
{
    private TrenchCanvasBattle? fixture;

    // Made on first use: the checks of a lone canvas and of map templates run without a battle.
    private TrenchCanvasBattle Field => fixture ??= new();

    /// <summary>
    /// Reads the field and not the property, because the property would build a whole battle just
    /// to dispose of it in tests that never used one.
    /// </summary>
    public void Dispose() => fixture?.Dispose();

    [Theory]
    [InlineData(TrenchOwner.Neutral)]
    [InlineData(TrenchOwner.RightPlayer)]
    public void A_trench_the_player_does_not_own_shows_its_counter_and_the_orders_appear_on_capture(TrenchOwner owner)
    {
        Field.StartWithTrenchOrders();
        var trench = Field.Trench(1);
        var canvas = Field.Canvas(1);
        // SetOwner is called only for a real change, so the case that matches the starting owner
        // checks the canvas exactly as the battle set it up.
        if (owner != trench.Owner)
        {
            trench.SetOwner(owner);
        }

        // The counter reads occupants over capacity, so an empty trench with room for eight shows
        // 0/8.
        Assert.Equal("0/8", canvas.UnitsCounterText!.Content);
        Assert.False(canvas.AttackButton!.GameObject.ActiveSelf);
        Assert.False(canvas.LockUnlockButton!.GameObject.ActiveSelf);

        trench.SetOwner(TrenchOwner.LeftPlayer);

        // Owned and empty: nobody to send out yet, but the trench can be locked.
        Assert.True(canvas.AttackButton.GameObject.ActiveSelf);
        Assert.False(canvas.AttackButton.Interactable);
        Assert.True(canvas.LockUnlockButton.GameObject.ActiveSelf);
        Assert.True(canvas.LockUnlockButton.Interactable);
        Assert.Same(TrenchCanvasSprites.Unlocked, canvas.LockUnlockButton.Image!.Sprite);
        // The click target is the rectangle on the button's own object, so clicks aimed at it in
        // the other tests land on the real button.
        Assert.Same(canvas.AttackButton.GetComponent<Engine.UI.RectTransform>(), canvas.AttackButtonTarget);
    }

    [Fact]
    public void A_side_the_bot_plays_gets_no_orders_on_its_trenches()
    {
        // The fixture gives the right side to the human when the left is a bot, so the battle
        // still has one player of each kind.
        Field.StartWithTrenchOrders(left: BattlePlayerControlMode.Bot);
        var canvas = Field.Canvas(0);

        // Left ownership is what brings the orders up in a human's battle, so here only the
        // control mode can be keeping them hidden.
        Field.Trench(0).SetOwner(TrenchOwner.LeftPlayer);

        Assert.False(canvas.CommandsEnabled);
        Assert.False(canvas.AttackButton!.GameObject.ActiveSelf);
        Assert.False(canvas.LockUnlockButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Clicking_Attack_sends_every_occupant_out_and_reports_the_order()
    {
        Field.StartWithTrenchOrders();
        var trench = Field.Trench(0);
        var canvas = Field.Canvas(0);
        // Soldiers come from played cards, so the battle has to be running first. The trench needs
        // no SetOwner call, since occupying it makes it the left player's.
        var soldiers = Field.LeftSoldiers(3);
        foreach (var soldier in soldiers)
        {
            Assert.True(trench.TryOccupy(soldier));
        }

        Assert.Equal("3/8", canvas.UnitsCounterText!.Content);
        Assert.True(canvas.AttackButton!.Interactable);
        var orders = new List<TrenchActor>();
        canvas.AttackOrdered += orders.Add;
        // The count is taken just before the click, so the later comparison measures this click
        // alone.
        var clicks = Field.ClickSounds();

        Field.Click(canvas.AttackButtonTarget!);

        Assert.Equal(new[] { trench }, orders);
        Assert.Equal(0, trench.OccupantCount);
        // Either exit state passes, because the order only has to start the exit and not finish
        // it.
        Assert.All(soldiers, soldier => Assert.True(soldier.State is UnitState.PreparingTrenchExit or UnitState.ExitingTrench, soldier.State.ToString()));
        Assert.Equal(clicks + 1, Field.ClickSounds());
        Assert.Equal("0/8", canvas.UnitsCounterText.Content);
        Assert.False(canvas.AttackButton.Interactable);
    }

    [Fact]
    public void Clicking_the_lock_toggles_skip_mode_and_its_picture()
    {
        Field.StartWithTrenchOrders();
        var trench = Field.Trench(0);
        var canvas = Field.Canvas(0);
        trench.SetOwner(TrenchOwner.LeftPlayer);
        // The image is fetched once, so the later checks show that the sprite changes on this same
        // image.
        var image = canvas.LockUnlockButton!.Image!;

        Field.Click(canvas.LockUnlockButtonTarget!);
        Assert.True(trench.IsSkipModeEnabled);
        Assert.Same(TrenchCanvasSprites.Locked, image.Sprite);

        Field.Click(canvas.LockUnlockButtonTarget!);
        Assert.False(trench.IsSkipModeEnabled);
        Assert.Same(TrenchCanvasSprites.Unlocked, image.Sprite);
        // The battle is fresh and these are its first two clicks, so the total can be compared
        // without a starting count.
        Assert.Equal(2, Field.ClickSounds());

        // An enemy capture ends skip mode and takes the orders away.
        Field.Click(canvas.LockUnlockButtonTarget!);
        // The third click has just locked the trench again, so the unlocked picture after the
        // capture can only come from skip mode being reset.
        trench.SetOwner(TrenchOwner.RightPlayer);
        Assert.Same(TrenchCanvasSprites.Unlocked, image.Sprite);
        Assert.False(canvas.LockUnlockButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_gate_and_the_end_of_the_match_leave_the_orders_visible_but_unusable()
    {
        var battle = Field.StartWithTrenchOrders();
        var trench = Field.Trench(0);
        var canvas = Field.Canvas(0);
        foreach (var soldier in Field.LeftSoldiers(1))
        {
            trench.TryOccupy(soldier);
        }

        // One soldier is inside, so the attack button would be usable; only the closed gate
        // disables it. The buttons stay active, unlike on a trench the player does not own.
        canvas.SetCommandsEnabled(false);
        Assert.True(canvas.AttackButton!.GameObject.ActiveSelf);
        Assert.False(canvas.AttackButton.Interactable);
        Assert.False(canvas.LockUnlockButton!.Interactable);

        // A click on a closed gate does nothing.
        Field.Click(canvas.AttackButtonTarget!);
        Assert.Equal(1, trench.OccupantCount);

        canvas.SetCommandsEnabled(true);
        Assert.True(canvas.AttackButton.Interactable);
        Assert.True(canvas.LockUnlockButton.Interactable);

        // The gate is open again at this point, so it is the surrender that disables both buttons.
        battle.Surrender(BattleSide.LeftPlayer);
        Assert.False(canvas.AttackButton.Interactable);
        Assert.False(canvas.LockUnlockButton.Interactable);
        Field.Scene.Step(2);
    }

    [Fact]
    public void With_the_frontline_commands_of_the_shipped_scene_the_canvases_only_count()
    {
        var battle = Field.StartShippedScene();
        Assert.True(battle.UsesFrontlineTrenchCommands(BattleSide.LeftPlayer));
        var trench = Field.Trench(0);
        var soldiers = Field.LeftSoldiers(3);

        // The occupy results are not asserted here; the owner and the 3/8 counter below fail if a
        // soldier was refused.
        foreach (var soldier in soldiers)
        {
            trench.TryOccupy(soldier);
        }

        Assert.Equal(TrenchOwner.LeftPlayer, trench.Owner);
        Assert.Equal("3/8", Field.Canvas(0).UnitsCounterText!.Content);
        Assert.Equal(2, battle.Map!.TrenchViewsLeftToRight.Count);
        Assert.All(battle.Map.TrenchViewsLeftToRight, canvas =>
        {
            Assert.False(canvas.AttackButton!.GameObject.ActiveSelf);
            Assert.False(canvas.LockUnlockButton!.GameObject.ActiveSelf);
        });

        // The order goes through the battle and not through a canvas button, yet the canvas
        // counter still has to drop from 3/8 to 0/8.
        Assert.True(battle.TryOrderFrontlineAttack(BattleSide.LeftPlayer));
        Assert.Equal("0/8", Field.Canvas(0).UnitsCounterText!.Content);
    }

    [Theory]
    [InlineData("trench")]
    [InlineData("counter text")]
    [InlineData("counter holder")]
    [InlineData("attack button")]
    [InlineData("lock button")]
    [InlineData("lock image")]
    [InlineData("unlocked sprite")]
    [InlineData("locked sprite")]
    [InlineData("battle")]
    public void A_canvas_missing_a_reference_or_the_battle_fails_when_it_starts(string missing)
    {
        // This scene has no battle in any of the cases. The canvas is complete before the switch
        // breaks one reference, and the "battle" case matches no label, so there the missing
        // battle is the only fault.
        using var scene = new SceneFixture();
        TrenchCanvasView? canvas = null;
        scene.LoadScene("Canvas", () =>
        {
            var trenchObject = new GameObject("trench_1");
            trenchObject.AddComponent<BoxTrigger>().Size = BattleMapTemplateBuilder.TrenchSize;
            var trench = trenchObject.AddComponent<TrenchActor>();
            trench.Config = TrenchField.Config();
            canvas = TrenchCanvasBuilder.AddTo(trenchObject, trench, BattleSide.LeftPlayer);
            switch (missing)
            {
                case "trench": canvas.Trench = null; break;
                case "counter text": canvas.UnitsCounterText = null; break;
                case "counter holder": canvas.UnitsCounterHolder = null; break;
                case "attack button": canvas.AttackButton = null; break;
                case "lock button": canvas.LockUnlockButton = null; break;
                // Aiming the button's target graphic at a text keeps the button itself but leaves
                // it without an image whose sprite could be swapped.
                case "lock image": canvas.LockUnlockButton!.TargetGraphic = canvas.UnitsCounterText; break;
                case "unlocked sprite": canvas.UnlockedButtonSprite = null; break;
                case "locked sprite": canvas.LockedButtonSprite = null; break;
            }

            // The canvas has been added but has not started yet, so changing its command state
            // must be refused whichever reference is missing.
            var message = () => canvas.SetCommandsEnabled(true);
            var early = Assert.Throws<InvalidOperationException>(message);
            Assert.Equal("TrenchCanvasView 'trench_1_canvas' must be initialized before changing command state.", early.Message);
        });

        // References are checked before the battle. With both missing, the message is about the
        // references, and only the complete canvas gets as far as the battle check.
        var tail = missing == "battle" ? "' requires an active battle." : "' requires lock/unlock button references.";
        // The expectation has to be registered before the step, because the canvas starts and
        // throws during that step.
        scene.ExpectLoggedException<InvalidOperationException>("TrenchCanvasView 'trench_1_canvas" + tail);
        scene.Step();

        // A failed start leaves the canvas uninitialized, so the call is still refused afterwards.
        Assert.Throws<InvalidOperationException>(() => canvas!.SetCommandsEnabled(true));
    }

    [Theory]
    [InlineData("fewer views", "BattleMapRoot 'test_canvas_map' requires one trench view per active trench.")]
    [InlineData("null view", "Map trench view at index 1 is null or duplicated.")]
    [InlineData("view twice", "Map trench view at index 1 is null or duplicated.")]
    [InlineData("view of another trench", "Map trench view at index 0 must reference trench 'trench_1'.")]
    [InlineData("view outside", "BattleMapRoot 'test_canvas_map' field 'trenchViewsLeftToRight[1]' must reference an object inside the map root.")]
    public void A_map_lists_one_canvas_per_trench_in_trench_order(string fault, string message)
    {
        var root = InertMap();
        // This is the map's own array, so writing to an element breaks the map directly. Only the
        // "fewer views" case has to assign a new array.
        var views = root.TrenchViewArray!;
        switch (fault)
        {
            case "fewer views": root.TrenchViewArray = views[..1]; break;
            case "null view": views[1] = null; break;
            case "view twice": views[1] = views[0]; break;
            case "view of another trench": views[0]!.Trench = root.TrenchArray![1]; break;
            default:
                // The foreign view is pointed at this map's second trench so that the trench check
                // passes and only its place outside the map root is left to fail.
                var foreign = InertMap().TrenchViewArray![1]!;
                foreign.Trench = root.TrenchArray![1];
                views[1] = foreign;
                break;
        }

        var failure = Assert.Throws<InvalidOperationException>(() => root.ValidateConfiguration(requireTrenches: true));

        Assert.Equal(message, failure.Message);
    }

    [Fact]
    public void A_map_with_its_trenches_switched_off_hides_their_canvases_and_lists_none()
    {
        var root = InertMap();
        var views = root.TrenchViewArray!;
        root.ValidateConfiguration(requireTrenches: true);
        // With the trenches on, the list holds the views in array order, so the empty list further
        // down comes from the switch.
        Assert.Equal(views.Select(view => view!), root.TrenchViewsLeftToRight);

        root.SetTrenchesEnabled(false);

        Assert.Empty(root.TrenchViewsLeftToRight);
        // Checks activity in the hierarchy, so a canvas hidden through an inactive parent counts
        // as hidden too.
        Assert.All(views, view => Assert.False(view!.GameObject.ActiveInHierarchy));
    }

    /// <summary>
    /// Builds a separate map on each call, with two trenches at -5 and 5, and takes its inert
    /// object without loading a scene. Index 0 is therefore trench_1, as the expected messages have
    /// it.
    /// </summary>
    private static BattleMapRoot InertMap() =>
        BattleMapTemplateBuilder.Create("test_canvas_map", new[] { -5f, 5f }, GameContent.Current).Inert.GetComponent<BattleMapRoot>()!;
}
