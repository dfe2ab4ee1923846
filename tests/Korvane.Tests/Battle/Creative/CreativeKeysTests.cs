/*
 * Plays a whole battle with simulated input and checks what the creative tool does with its keys:
 * spawning squads, casting skills, hiding the HUD and greying the backdrop. StartBattle builds the
 * battle, stores the tool in a field and subscribes the two event lists, so it has to come before
 * Press, PointAt and Units. Press then sends keys and advances frames, and the assertions read the
 * event lists, the units on the map or the tool's state. Later tests start a second, uninitialised
 * copy of the tool to check its settings and arguments.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Creative;
using Korvane.Battle.Deck;
using Korvane.Battle.Skills;
using Korvane.Battle.Units;
using Korvane.Engine.Core;
using Korvane.Engine.Input;
using Korvane.Engine.Rendering;
using Korvane.Scenes;

namespace Korvane.Tests.Battle.Creative;

/// <summary>
/// The creative recording keys in a classic battle on a map, with three squads on the number
/// keys and an enemy that plays nothing: squads and skills come only from the keys.
/// </summary>
public sealed class CreativeKeysTests : IDisposable
{
    /// <summary>
    /// The order matters: a number key picks the entry one below its digit, so key 1 takes index 0.
    /// </summary>
    private static readonly string[] ThreeSquads = { "card_rifleman", "card_grenadier", "card_tank" };

    private readonly BattleHarness game = new();
    /// <summary>
    /// Filled by the events that StartBattle subscribes to.
    /// </summary>
    private readonly List<SkillCast> casts = new();
    private readonly List<UnitActor> spawned = new();
    /// <summary>
    /// Null until StartBattle has run.
    /// </summary>
    private BattleCreativeManager creative = null!;

    /// <summary>
    /// xUnit disposes the instance after each test, which closes that test's battle.
    /// </summary>
    public void Dispose() => game.Dispose();

    public static TheoryData<Key, int> SquadKeys => new()
    {
        { Key.Alpha1, 0 },
        { Key.Alpha2, 1 },
        { Key.Alpha3, 2 },
        { Key.Keypad1, 0 },
        { Key.Keypad3, 2 },
    };

    [Theory]
    [MemberData(nameof(SquadKeys))]
    public void A_number_key_spawns_its_squad_for_free_at_the_player_spawn(Key key, int entry)
    {
        var battle = StartBattle();
        var card = Card(ThreeSquads[entry]);
        var energy = battle.Energy.GetCurrent(BattleSide.LeftPlayer);

        Press(key);

        // The two counts belong together: the first finds the units of the right card, and the
        // second shows that no others came with them.
        Assert.Equal(card.UnitCount, Units(BattleSide.LeftPlayer).Count(unit => unit.Config == card.Unit));
        Assert.Equal(card.UnitCount, Units(BattleSide.LeftPlayer).Count);
        Assert.Empty(Units(BattleSide.RightPlayer));
        // The press takes two frames, so the tolerance leaves room for energy that changes a
        // little meanwhile.
        Assert.Equal(energy, battle.Energy.GetCurrent(BattleSide.LeftPlayer), 0.5f);
    }

    /// <summary>
    /// Three squads fill indexes 0 to 2. Key 4 asks for index 3 and key 0 for the tenth place,
    /// index 9, so both fall outside.
    /// </summary>
    [Theory]
    [InlineData(Key.Alpha4)]
    [InlineData(Key.Alpha0)]
    [InlineData(Key.Keypad4)]
    public void A_number_key_past_the_configured_squads_does_nothing(Key key)
    {
        StartBattle();

        Press(key);

        Assert.Empty(Units(BattleSide.LeftPlayer));
    }

    [Fact]
    public void Key_0_spawns_the_tenth_squad_when_ten_are_configured()
    {
        var ten = BattleCreativeBuilder.SquadCardNames;
        // Replaces the three default squads before the tool starts; ten is also the most it
        // accepts.
        StartBattle(manager => manager.CreativeSquadsByNumber = ten.Select(name => (UnitDeploymentCardConfig?)Card(name)).ToArray());

        Press(Key.Alpha0);

        var tenth = Card(ten[9]);
        Assert.Equal(tenth.UnitCount, Units(BattleSide.LeftPlayer).Count(unit => unit.Config == tenth.Unit));
    }

    [Fact]
    public void Holding_the_right_mouse_button_spawns_for_the_opponent()
    {
        StartBattle();
        // The button stays down through the frames of the press, so it is held when the key is
        // read. The enemy bot is idle, so units on the right can only come from the key.
        game.Scene.Input.HoldMouseButton(MouseButton.Right);

        Press(Key.Alpha1);

        Assert.Empty(Units(BattleSide.LeftPlayer));
        Assert.Equal(Card(ThreeSquads[0]).UnitCount, Units(BattleSide.RightPlayer).Count);
    }

    /// <summary>
    /// Levels below 1 rise to 1 and levels above the card's top fall to it. The expected -1 is only
    /// a marker for the card's own maximum, which the test looks up.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(50, -1)]
    public void Squads_spawn_at_the_card_level_kept_within_the_cards_levels(int configured, int expected)
    {
        StartBattle(manager => manager.CardLevel = configured);
        var card = Card(ThreeSquads[0]);
        var level = expected < 0 ? card.Progression.MaximumCardLevel : expected;

        Press(Key.Alpha1);

        Assert.All(Units(BattleSide.LeftPlayer), unit => Assert.Equal(card.BuildRuntimeStats(level), unit.Stats));
    }

    [Theory]
    [InlineData(Key.K, BattleCreativeBuilder.FirstSkillName)]
    [InlineData(Key.L, BattleCreativeBuilder.SecondSkillName)]
    public void K_and_L_cast_their_skill_at_the_pointer_for_free(Key key, string skillName)
    {
        var battle = StartBattle();
        var area = battle.Skills.TargetArea;
        // Aims on the plane at the target area's height. The point goes to screen coordinates in
        // PointAt and back through the camera when the skill is cast, hence the small tolerance
        // below.
        var aimed = new Vector3(2f, area.Height, 0f);
        PointAt(aimed);

        Press(key);

        var cast = Assert.Single(casts);
        Assert.Equal((BattleSide.LeftPlayer, skillName), (cast.Side, cast.Skill.Name));
        Assert.Equal(aimed.X, cast.LandingPosition.X, 0.05f);
        Assert.Equal(aimed.Z, cast.LandingPosition.Z, 0.05f);
    }

    [Fact]
    public void A_skill_key_and_a_number_key_in_one_frame_cast_only_the_skill()
    {
        var battle = StartBattle();
        PointAt(new Vector3(0f, battle.Skills.TargetArea.Height, 0f));

        // Both keys go into one call so that they share a frame; two calls would put them in
        // different frames and each would act.
        Press(Key.K, Key.Alpha1);

        Assert.Single(casts);
        Assert.Empty(Units(BattleSide.LeftPlayer));
    }

    [Theory]
    [InlineData(Key.K)]
    [InlineData(Key.L)]
    public void A_skill_key_with_the_pointer_in_the_sky_does_nothing_that_frame(Key key)
    {
        var battle = StartBattle();
        var sky = new Vector2(640f, 2f);
        var camera = battle.BattlefieldCamera!.BattleCamera!;
        // Makes sure that the ray through this pixel misses the target plane; otherwise an empty
        // cast list would say nothing about aiming at the sky.
        Assert.False(WorldPlane.Horizontal(battle.Skills.TargetArea.Height).TryIntersect(camera.ScreenPointToRay(sky), out _));
        game.Scene.Input.MoveMouse(sky);

        Press(key);

        Assert.Empty(casts);
        // The match still runs, so the cast was held back by the pointer and not by the end of the
        // battle.
        Assert.Equal(BattleMatchState.Running, battle.MatchState);
    }

    [Theory]
    [InlineData(Key.V)]
    [InlineData(Key.N)]
    public void A_win_or_lose_key_in_the_same_frame_stops_the_squad_and_the_skill(Key cheat)
    {
        var battle = StartBattle();
        PointAt(new Vector3(0f, battle.Skills.TargetArea.Height, 0f));

        // The three taps fall in the same single step, so the cheat has to end the match before
        // the tool handles its own keys.
        game.Scene.Input.TapKey(cheat);
        game.Scene.Input.TapKey(Key.Alpha1);
        game.Scene.Input.TapKey(Key.K);
        game.Scene.Step();

        Assert.NotEqual(BattleMatchState.Running, battle.MatchState);
        // The event list would show a spawned unit even if it were gone from the map by now.
        Assert.Empty(spawned);
        Assert.Empty(casts);
    }

    [Fact]
    public void While_the_match_is_not_running_H_and_B_still_toggle_but_nothing_is_cast_or_spawned()
    {
        var battle = StartBattle();
        PointAt(new Vector3(0f, battle.Skills.TargetArea.Height, 0f));
        // Damage this large destroys the bunker, and the match leaves its running state at once,
        // without a frame in between.
        battle.Map!.RightBunker!.ReceiveDamage(new DamageInfo(new DamageSourceSnapshot(BattleSide.LeftPlayer), 1e6f, 1e6f, DamageType.Explosive));
        Assert.Equal(BattleMatchState.ResolvingBunkerDestruction, battle.MatchState);

        // The keys go down one after another, each with frames of its own, so none of them can
        // block another by sharing a frame.
        Press(Key.H);
        Press(Key.B);
        Press(Key.K);
        Press(Key.Alpha1);

        Assert.True(creative.IsUiHidden);
        Assert.True(creative.IsGrayscaleEnabled);
        Assert.False(battle.Canvas!.GameObject.ActiveSelf);
        Assert.Empty(casts);
        Assert.Empty(Units(BattleSide.LeftPlayer));
    }

    [Fact]
    public void H_hides_the_HUD_and_shows_again_only_the_roots_that_were_active()
    {
        var battle = StartBattle(manager =>
        {
            // Adds a second root that is already inactive before the tool starts, next to the real
            // HUD at index 0.
            var asleep = new GameObject("asleep HUD");
            asleep.SetActive(false);
            manager.UiRoots = new[] { manager.UiRoots[0], asleep };
        });
        var hud = battle.Canvas!.GameObject;
        var asleep = creative.UiRoots[1]!;

        Press(Key.H);
        Assert.Equal((true, false, false), (creative.IsUiHidden, hud.ActiveSelf, asleep.ActiveSelf));

        // Showing the HUD again must wake only the first root. If it activated every root, the
        // last value would be true.
        Press(Key.H);
        Assert.Equal((false, true, false), (creative.IsUiHidden, hud.ActiveSelf, asleep.ActiveSelf));
    }

    [Fact]
    public void B_repaints_the_backdrop_in_grey_and_gives_its_colours_back()
    {
        var battle = StartBattle();
        var background = battle.MapSpawner!.BackgroundView!;
        var layers = background.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        // Keeps the sprites themselves, so the end of the test can tell whether the very same ones
        // came back.
        var colours = layers.Select(layer => layer.Sprite).ToArray();
        // Lets the backdrop's picture be drawn, and the next line checks that it has colour to
        // lose.
        game.Scene.Step(2);
        Assert.Contains(BackdropPicture(background), command => !IsGrey(command.Color));

        Press(Key.B);

        // The still layers' cached picture is drawn again from the grey sprites.
        Assert.True(creative.IsGrayscaleEnabled);
        // Assert.All accepts an empty list, so this line rules out a picture with nothing drawn in
        // it.
        Assert.NotEmpty(BackdropPicture(background));
        Assert.All(BackdropPicture(background), command => Assert.True(IsGrey(command.Color), $"{command.Kind} in {command.Color}"));

        Press(Key.B);
        Assert.False(creative.IsGrayscaleEnabled);
        Assert.Equal(colours, layers.Select(layer => layer.Sprite).ToArray());
        Assert.Contains(BackdropPicture(background), command => !IsGrey(command.Color));
    }

    [Fact]
    public void The_attack_range_multiplier_applies_at_the_start_and_from_the_next_frame_after_a_change()
    {
        var battle = StartBattle(manager => manager.UnitAttackRangeMultiplier = 1.5f);
        Assert.Equal(1.5f, battle.CombatRuntime!.UnitAttackRangeMultiplier);

        // The tool hands the value over when it ticks, so the combat runtime follows only after
        // the next step.
        creative.UnitAttackRangeMultiplier = 1f;
        game.Scene.Step();
        Assert.Equal(1f, battle.CombatRuntime.UnitAttackRangeMultiplier);
    }

    [Fact]
    public void The_bot_spawning_switch_keeps_a_bot_from_playing_unit_cards()
    {
        // The shipped bot, which plays cards as soon as it can.
        var battle = StartBattle(manager => manager.DisableBotSpawning = true, idleEnemy: false);
        // Full energy means that the bot could pay for cards, so a lack of energy does not explain
        // the empty side after 600 frames.
        battle.Energy.Fill(BattleSide.RightPlayer);

        game.Scene.Step(60 * 10);

        Assert.Empty(Units(BattleSide.RightPlayer));
    }

    /// <summary>
    /// Each row names the fault, breaks one setting of a tool that is otherwise valid, and gives
    /// the exact message expected. The squad rows mark both ends of the allowed range with 0 and 11
    /// cards.
    /// </summary>
    public static TheoryData<string, Action<BattleCreativeManager>, string> Refusals => new()
    {
        { "no range", m => m.UnitAttackRangeMultiplier = 0f, "BattleCreativeManager requires a positive unit attack range multiplier." },
        { "no squads", m => m.CreativeSquadsByNumber = Array.Empty<UnitDeploymentCardConfig?>(), "BattleCreativeManager requires from 1 to 10 squad cards." },
        { "eleven squads", m => m.CreativeSquadsByNumber = Enumerable.Repeat((UnitDeploymentCardConfig?)m.CreativeSquadsByNumber[0], 11).ToArray(), "BattleCreativeManager requires from 1 to 10 squad cards." },
        { "missing squad", m => m.CreativeSquadsByNumber = new[] { m.CreativeSquadsByNumber[0], null }, "Creative squad shortcut at index 1 requires a card config." },
        { "same skill twice", m => m.SecondCreativeSkill = m.FirstCreativeSkill, "BattleCreativeManager requires two different creative skills and the battle camera." },
        { "no camera", m => m.BattleCamera = null, "BattleCreativeManager requires two different creative skills and the battle camera." },
        { "no HUD", m => m.UiRoots = Array.Empty<GameObject?>(), "BattleCreativeManager requires UI roots." },
        { "missing HUD root", m => m.UiRoots = new[] { m.UiRoots[0], null }, "Creative UI root at index 1 is null." },
        { "no grey", m => m.GrayscaleBackgroundMaterial = null, "BattleCreativeManager requires a background root and grayscale material." },
        { "empty background", m => m.GrayscaleBackgroundRoot = new GameObject("bare"), "BattleCreativeManager grayscale background root 'bare' has no sprite renderer." },
        { "blank layer", m => m.GrayscaleBackgroundRoot!.Transform.Children[0].GameObject.GetComponent<SpriteRenderer>()!.Sprite = null, "Background renderer 'sky' requires a sprite." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_misconfigured_tool_is_refused_when_it_starts(string fault, Action<BattleCreativeManager> breakIt, string message)
    {
        var battle = StartBattle();
        // A copy is broken instead of the running tool, which would be refused for being
        // initialised already.
        var fresh = CopyOf(creative);
        breakIt(fresh);

        var error = Assert.Throws<InvalidOperationException>(() => fresh.Initialize(battle.Spawning, battle.Skills, battle.CombatRuntime!));

        // Written as a condition with its own text so that a failure names the faulty row and
        // shows the message received.
        Assert.True(message == error.Message, $"{fault}: {error.Message}");
        // A refused start must not leave the tool marked as initialised.
        Assert.False(fresh.IsInitialized);
    }

    [Fact]
    public void The_tool_starts_once_and_ticks_only_once_started()
    {
        var battle = StartBattle();
        var fresh = CopyOf(creative);

        // The copy has all its settings but has not been started, so only the missing start can be
        // the reason for the refusal.
        var early = Assert.Throws<InvalidOperationException>(() => fresh.Tick(battleIsRunning: true));
        Assert.Equal("BattleCreativeManager is not initialized.", early.Message);
        // The arguments are checked in order: each call supplies one more valid argument, and the
        // exception names the first one still missing.
        Assert.Equal("spawningSystem", Assert.Throws<ArgumentNullException>(() => fresh.Initialize(null!, null!, null!)).ParamName);
        Assert.Equal("skillSystem", Assert.Throws<ArgumentNullException>(() => fresh.Initialize(battle.Spawning, null!, null!)).ParamName);
        Assert.Equal("combatRuntimeSystem", Assert.Throws<ArgumentNullException>(() => fresh.Initialize(battle.Spawning, battle.Skills, null!)).ParamName);
        // The running tool was started with the battle, so the same valid arguments are refused
        // the second time.
        var twice = Assert.Throws<InvalidOperationException>(() => creative.Initialize(battle.Spawning, battle.Skills, battle.CombatRuntime!));
        Assert.Equal("BattleCreativeManager is already initialized.", twice.Message);
    }

    [Fact]
    public void The_tool_can_start_with_the_HUD_hidden_and_the_background_grey()
    {
        // The switches are set before the tool starts, and no key is pressed before the
        // assertions.
        var battle = StartBattle(manager =>
        {
            manager.StartWithHiddenUi = true;
            manager.StartWithGrayscaleBackground = true;
        });

        Assert.True(creative.IsUiHidden && creative.IsGrayscaleEnabled);
        Assert.False(battle.Canvas!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Compares the three channels exactly and leaves alpha out, so a transparent grey still counts
    /// as grey.
    /// </summary>
    private static bool IsGrey(Color color) => color.R == color.G && color.G == color.B;

    private static UnitDeploymentCardConfig Card(string name) => GameContent.Current.Database.Get<UnitDeploymentCardConfig>(name);

    /// <summary>
    /// The copy is not initialised and shares its arrays and scene objects with the source, so
    /// replacing an array leaves the source alone, while changing a shared object, as the blank
    /// layer case does, reaches both. Settings not listed here, such as the card level and the
    /// range multiplier, keep their defaults.
    /// </summary>
    private static BattleCreativeManager CopyOf(BattleCreativeManager source)
    {
        var copy = new GameObject("another creative tool").AddComponent<BattleCreativeManager>();
        copy.CreativeSquadsByNumber = source.CreativeSquadsByNumber;
        copy.FirstCreativeSkill = source.FirstCreativeSkill;
        copy.SecondCreativeSkill = source.SecondCreativeSkill;
        copy.BattleCamera = source.BattleCamera;
        copy.UiRoots = source.UiRoots;
        copy.GrayscaleBackgroundRoot = source.GrayscaleBackgroundRoot;
        copy.GrayscaleBackgroundMaterial = source.GrayscaleBackgroundMaterial;
        return copy;
    }

    /// <summary>
    /// The callback fills the battle context in a fixed order: the camera comes before the HUD,
    /// which needs its camera component, and the tool gets its default squads before configure
    /// runs, so a test can override them.
    /// </summary>
    private BattleContext StartBattle(Action<BattleCreativeManager>? configure = null, bool idleEnemy = true)
    {
        game.StartMenu();
        var battle = game.LoadRecordedBattle(context =>
        {
            BattleMapSceneSetup.AddTo(context);
            if (idleEnemy)
            {
                // Replaces the right bot with one that plays nothing, so that units and casts can
                // be put down to the keys.
                context.RightBotProfileOverride = TestBots.Idle();
            }

            context.BattlefieldCamera = GameScene.BuildCamera();
            BattleHudBuilder.AddTo(context, context.BattlefieldCamera.GetComponent<Korvane.Engine.Rendering.Camera>());
            creative = BattleCreativeBuilder.AddTo(context);
            creative.CreativeSquadsByNumber = ThreeSquads.Select(name => (UnitDeploymentCardConfig?)Card(name)).ToArray();
            configure?.Invoke(creative);
        });
        battle.Skills.SkillCast += casts.Add;
        battle.Spawning.UnitSpawned += (_, unit) => spawned.Add(unit);
        // Runs one frame so that the tool has started, with the settings from configure, before
        // the test presses anything.
        game.Scene.Step();
        return battle;
    }

    /// <summary>The keys go down together in one frame, and the frame after lets them go.</summary>
    private void Press(params Key[] keys)
    {
        foreach (var key in keys)
        {
            game.Scene.Input.TapKey(key);
        }

        game.Scene.Step(2);
    }

    /// <summary>
    /// Moves the mouse to the pixel where the battle camera shows the world point; the depth of the
    /// screen point is dropped.
    /// </summary>
    private void PointAt(Vector3 world)
    {
        var camera = game.Battle.BattlefieldCamera!.BattleCamera!;
        var screen = camera.WorldToScreenPoint(world);
        game.Scene.Input.MoveMouse(new Vector2(screen.X, screen.Y));
    }

    /// <summary>What the backdrop's cache last drew into its picture, but for the clear.</summary>
    private IReadOnlyList<DrawCommand> BackdropPicture(Korvane.Battle.Maps.BattleBackgroundView background) =>
        game.Scene.Host.Renderer.CommandsDrawnInto(background.StaticLayers!.Picture).Where(command => command.Kind != DrawCommandKind.Clear).ToArray();

    /// <summary>
    /// Looks under the side's own root on the map, so a unit placed under the wrong root is counted
    /// for the other side. Inactive units count as well.
    /// </summary>
    private List<UnitActor> Units(BattleSide side)
    {
        var map = game.Battle.Map!;
        var root = side == BattleSide.LeftPlayer ? map.LeftUnitsRoot! : map.RightUnitsRoot!;
        return root.GameObject.GetComponentsInChildren<UnitActor>(includeInactive: true);
    }
}
