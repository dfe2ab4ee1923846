/*
 * Drives the skill panel with a scripted mouse and checks aiming, casting, cooldown display and
 * button layout. SkillDrag holds the running battle and splits a drag into Press, MoveTo and
 * Release, each of which steps the scene once so that the views react before the next assertion.
 * Its Casts list records what the skill system really cast, which the tests compare with energy
 * and cooldown. World points are turned into mouse positions through the battle camera, so the
 * camera must stay still during a drag.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Skills;
using Korvane.Battle.UI;
using Korvane.Engine.Input;
using Korvane.Engine.Rendering;
using Korvane.Scenes;

namespace Korvane.Tests.Battle.UI.Skills;

public sealed class SkillPanelTests
{
    private const BattleSide Player = BattleSide.LeftPlayer;

    [Fact]
    public void Dragging_a_ready_skill_onto_the_field_shows_a_white_circle_and_the_release_casts_at_the_ground_point()
    {
        using var drag = SkillDrag.Start();
        // X and Z differ and neither is zero, so swapped axes or a cast at the centre would be
        // noticed.
        var aim = new Vector3(1.5f, drag.Area.Height, 0.5f);
        var energyBefore = drag.Energy;

        drag.Press();
        drag.MoveTo(drag.ScreenOf(aim));
        Assert.True(drag.Targeting.IsActive);
        Assert.True(drag.Targeting.HasValidTarget);
        Assert.True(drag.Camera.IsInputLocked);
        Assert.True(drag.Indicator.GameObject.ActiveInHierarchy);
        Assert.Equal(ArtilleryTargetingView.DefaultValidColor, drag.Indicator.Color);
        // The indicator's size is a diameter, hence twice the targeting radius.
        Assert.Equal(2f * drag.Skill.TargetingRadius, drag.Indicator.Size.X, 3);

        drag.Release();

        var cast = Assert.Single(drag.Casts);
        Assert.Same(drag.Skill, cast.Skill);
        // The point has gone from world to screen and back to the ground, so it is compared to two
        // decimals only.
        Assert.Equal(aim.X, cast.LandingPosition.X, 2);
        Assert.Equal(aim.Z, cast.LandingPosition.Z, 2);
        // The coarse precision leaves room for energy gained during the steps.
        Assert.Equal(energyBefore - drag.Skill.EnergyCost, drag.Energy, 1);
        Assert.Equal(drag.Skill.Cooldown, drag.Battle.Skills.GetCooldownRemaining(Player, drag.Skill), 1);
        Assert.False(drag.Targeting.IsActive);
        Assert.False(drag.Camera.IsInputLocked);
        Assert.False(drag.Indicator.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Beyond_the_target_area_the_circle_turns_red_on_its_edge_and_the_release_casts_nothing()
    {
        using var drag = SkillDrag.Start();
        // Three units past the right edge is outside the area but still on the ground, so the ray
        // does hit the plane.
        var beyond = new Vector3(drag.Area.Maximum.X + 3f, drag.Area.Height, 0f);
        var energyBefore = drag.Energy;

        drag.Press();
        drag.MoveTo(drag.ScreenOf(beyond));
        Assert.True(drag.Targeting.IsActive);
        Assert.False(drag.Targeting.HasValidTarget);
        Assert.Equal(ArtilleryTargetingView.DefaultInvalidColor, drag.Indicator.Color);
        // The circle is held at the border and does not follow the mouse out.
        Assert.Equal(drag.Area.Maximum.X, drag.Indicator.Transform.Position.X, 3);

        // Back over the field it turns white again.
        drag.MoveTo(drag.ScreenOf(new Vector3(0f, drag.Area.Height, 0f)));
        Assert.Equal(ArtilleryTargetingView.DefaultValidColor, drag.Indicator.Color);

        // The drag leaves the area again before the release, so the earlier valid position must
        // not be used for the cast.
        drag.MoveTo(drag.ScreenOf(beyond));
        drag.Release();

        Assert.Empty(drag.Casts);
        Assert.Equal(energyBefore, drag.Energy, 3);
        Assert.Equal(0f, drag.Battle.Skills.GetCooldownRemaining(Player, drag.Skill));
        Assert.False(drag.Camera.IsInputLocked);
    }

    [Fact]
    public void Aimed_above_the_horizon_the_circle_turns_red_where_it_was_and_the_release_casts_nothing()
    {
        using var drag = SkillDrag.Start();
        drag.Press();
        drag.MoveTo(drag.ScreenOf(new Vector3(2f, drag.Area.Height, 0f)));
        var before = drag.Indicator.Transform.Position;

        // Straight above the screen's top edge the ray climbs away from the ground.
        var sky = new Vector2(drag.ScreenOf(Vector3.Zero).X, -2000f);
        // Confirms the premise: with no ground point under the mouse there is nothing to clamp to
        // the area.
        Assert.False(WorldPlane.Horizontal(drag.Area.Height).TryIntersect(drag.CameraView.ScreenPointToRay(sky), out _));
        drag.MoveTo(sky);

        Assert.True(drag.Targeting.IsActive);
        Assert.False(drag.Targeting.HasValidTarget);
        Assert.Equal(ArtilleryTargetingView.DefaultInvalidColor, drag.Indicator.Color);
        // With no new ground point the circle keeps its last position exactly, and only its colour
        // changes.
        Assert.Equal(before, drag.Indicator.Transform.Position);

        drag.Release();
        Assert.Empty(drag.Casts);
        Assert.Equal(0f, drag.Battle.Skills.GetCooldownRemaining(Player, drag.Skill));
    }

    /// <summary>
    /// The test compares these names literally, so a renamed entry must be changed in its branches
    /// too.
    /// </summary>
    public static TheoryData<string> Interruptions => new() { "gate closed before", "gate closed during", "match ended during" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void No_cast_spends_or_cools_when_the_gate_closes_or_the_match_stops_running(string interruption)
    {
        using var drag = SkillDrag.Start();
        var aim = new Vector3(0f, drag.Area.Height, 0f);
        // Held here: once the battle ends the harness no longer hands it out.
        var battle = drag.Battle;
        var skills = battle.Skills;
        var energy = battle.Energy;
        var skill = drag.Skill;
        var energyBefore = drag.Energy;

        // A gate closed before the press must keep targeting from starting, while the other two
        // cases must cancel a drag already under way.
        if (interruption == "gate closed before")
        {
            drag.Panel.SetCommandsEnabled(false);
        }

        drag.Press();
        drag.MoveTo(drag.ScreenOf(aim));
        if (interruption == "gate closed before")
        {
            Assert.False(drag.Targeting.IsActive);
        }
        else
        {
            Assert.True(drag.Targeting.IsActive);
        }

        if (interruption == "gate closed during")
        {
            drag.Panel.SetCommandsEnabled(false);
        }
        else if (interruption == "match ended during")
        {
            // The release lands in the frame the finished battle still shows.
            battle.Surrender(Player);
        }

        // There is no step since the interruption, so targeting must end and the camera unlock
        // within the call itself, before the mouse is released.
        Assert.False(drag.Targeting.IsActive);
        Assert.False(drag.Camera.IsInputLocked);
        drag.Release();

        Assert.Empty(drag.Casts);
        // Compared to the nearest whole number, which tolerates a little income but not the cost
        // of a skill.
        Assert.Equal(energyBefore, energy.GetCurrent(Player), 0);
        Assert.Equal(0f, skills.GetCooldownRemaining(Player, skill));
    }

    [Fact]
    public void The_cooldown_fill_and_countdown_follow_the_skill_system_and_the_cost_shows_once_it_is_over()
    {
        using var drag = SkillDrag.Start();
        var button = drag.Button;
        var skills = drag.Battle.Skills;
        drag.Press();
        drag.MoveTo(drag.ScreenOf(new Vector3(0f, drag.Area.Height, 0f)));
        drag.Release();
        // Thirty frames let part of the cooldown pass, so the fill is neither full nor empty.
        drag.Game.Scene.Step(30);

        var remaining = skills.GetCooldownRemaining(Player, drag.Skill);
        Assert.InRange(remaining, 0.01f, drag.Skill.Cooldown - 0.01f);
        Assert.Equal(remaining / drag.Skill.Cooldown, button.CooldownProgress!.FillAmount, 2);
        // The countdown rounds up: with 9.2 seconds left it reads 10, and it does not read 0 while
        // time remains.
        Assert.Equal(((int)MathF.Ceiling(remaining)).ToString(CultureInfo.InvariantCulture), button.CooldownTimer!.Content);
        Assert.True(button.CooldownTimer.GameObject.ActiveSelf);
        // The cost text sits inside a badge, and the whole badge is hidden during the cooldown.
        Assert.False(button.EnergyText!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(button.Button!.Interactable);

        skills.SetReady(Player, drag.Skill);
        // The button picks up the ended cooldown when the scene steps.
        drag.Game.Scene.Step();
        Assert.Equal(0f, button.CooldownProgress.FillAmount);
        Assert.False(button.CooldownTimer.GameObject.ActiveSelf);
        Assert.True(button.EnergyText.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(drag.Skill.EnergyCost.ToString(CultureInfo.InvariantCulture), button.EnergyText.Content);
        Assert.True(button.Button.Interactable);
    }

    [Fact]
    public void Buttons_run_leftwards_by_the_spacing_and_point_the_tutorial_at_each_skill()
    {
        using var drag = SkillDrag.Start();
        var buttons = drag.Panel.SkillButtons;
        var loadout = drag.Battle.Skills.GetLoadout(Player);
        Assert.Equal(loadout.Count, buttons.Count);
        for (var i = 0; i < buttons.Count; i++)
        {
            Assert.Same(loadout[i], buttons[i].Skill);
            Assert.Equal("SkillButton_" + loadout[i].Id, buttons[i].GameObject.Name);
            // Each button stands one spacing further left than the one before, so the third is two
            // spacings left of the first.
            Assert.Equal(BattleHudBuilder.FirstSkillButtonX - (drag.Panel.SkillButtonSpacing * i), buttons[i].RectTransform.AnchoredPosition.X, 3);
            Assert.True(drag.Hud.TryGetSkillTarget(loadout[i], out var target));
            Assert.Same(buttons[i].RectTransform, target);
        }

        drag.Panel.SetVisible(false);
        // This skill had a target a moment ago; hiding the panel alone takes it away.
        Assert.False(drag.Hud.TryGetSkillTarget(loadout[0], out _));
        Assert.False(drag.Hud.TryGetSkillTarget(null, out _));
    }

    /// <summary>The real battle HUD with the player's first skill ready and energy full, dragged with the scripted mouse.</summary>
    private sealed class SkillDrag : IDisposable
    {
        private readonly HudBattle hud;

        private SkillDrag(HudBattle hud)
        {
            this.hud = hud;
            // The hud field must be set first because Battle reads through it. Casts already
            // exists, as property initialisers run before the constructor body. Casts of both
            // sides are recorded.
            Battle.Skills.SkillCast += Casts.Add;
        }

        public BattleHarness Game => hud.Game;

        public BattleContext Battle => hud.Battle;

        public BattleCanvasView Hud => hud.Hud;

        public BattleSkillPanelView Panel => Hud.SkillPanel!;

        /// <summary>
        /// Needs at least one skill in the loadout, which Start asserts before using it.
        /// </summary>
        public SkillButtonView Button => Panel.SkillButtons[0];

        public ArtillerySkillConfig Skill => Button.Skill!;

        public ArtilleryTargetingView Targeting => Panel.ArtilleryTargetingView!;

        public SpriteRenderer Indicator => Targeting.IndicatorImage!;

        public BattlefieldCameraController Camera => Battle.BattlefieldCamera!;

        public BattlefieldTargetArea Area => Battle.Skills.TargetArea;

        public float Energy => Battle.Energy.GetCurrent(Player);

        public List<SkillCast> Casts { get; } = new();

        /// <summary>
        /// Prepares a skill that can be cast at once: the cooldown is cleared, and the step lets
        /// the button become interactable before the first press.
        /// </summary>
        public static SkillDrag Start()
        {
            var hud = HudBattle.Normal(TestAssets.EnergyRules(initial: 10, maximum: 10));
            var drag = new SkillDrag(hud);
            Assert.NotEmpty(drag.Panel.SkillButtons);
            drag.Battle.Skills.SetReady(Player, drag.Skill);
            drag.Game.Scene.Step();
            Assert.True(drag.Button.Button!.Interactable);
            return drag;
        }

        public Korvane.Engine.Rendering.Camera CameraView => Camera.GetComponent<Korvane.Engine.Rendering.Camera>()!;

        public Vector2 ScreenOf(Vector3 world) => CameraView.WorldToScreen(world);

        /// <summary>
        /// The button stays held afterwards. The step lets the press land on the skill button
        /// before the mouse moves away.
        /// </summary>
        public void Press()
        {
            var input = Game.Scene.Input;
            input.MoveMouse(HudBattle.ScreenCenter(Button));
            input.HoldMouseButton(MouseButton.Left);
            Game.Scene.Step();
        }

        public void MoveTo(Vector2 screen)
        {
            Game.Scene.Input.MoveMouse(screen);
            Game.Scene.Step();
        }

        /// <summary>
        /// Lets go wherever the last move left the mouse, so that position decides the target.
        /// </summary>
        public void Release()
        {
            Game.Scene.Input.ReleaseMouseButton(MouseButton.Left);
            Game.Scene.Step();
        }

        public void Dispose() => hud.Dispose();
    }
}
