/*
 * Drives the first battle's lesson for the tutorial tests, on top of a HudBattle that owns the
 * game and its scene. Start builds the battle, subscribes to the manager and steps one frame;
 * PlayTo then loops over the lesson's states, giving each the input it waits for and running
 * frames until the next one. Drag, Tap and Occupy can also be used alone by tests that leave the
 * usual path. The manager and bridge are looked up once, so they remain those of the first battle
 * even after the game loads another.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Trenches;
using Korvane.Battle.UI;
using Korvane.Battle.Units;
using Korvane.Engine.Input;
using Korvane.Engine.UI;
using Korvane.Meta.Tutorial;
using Korvane.Tests.Battle.UI;
using Korvane.Tutorial;

namespace Korvane.Tests.Battle.Tutorial;

/// <summary>
/// A new player's first battle in the game's own scene, with the lesson the scene builds: played
/// through the pointer the way a player follows the overlay's hand, state by state.
/// </summary>
internal sealed class LessonBattle : IDisposable
{
    private readonly HudBattle hud;

    /// <summary>
    /// This has to run before the first frame, in which the lesson enters SwipeCamera. A later
    /// subscription would miss that state and States would be one entry short.
    /// </summary>
    private LessonBattle(HudBattle hud)
    {
        this.hud = hud;
        Manager = Single<FirstBattleTutorialManager>();
        Bridge = Single<BattleFirstBattleTutorialRuntimeBridge>();
        // Only the state being entered is kept, so States reads as the path taken.
        Manager.StateChanged += (previous, next) => States.Add(next);
    }

    public List<FirstBattleTutorialState> States { get; } = new();

    public FirstBattleTutorialManager Manager { get; }

    public BattleFirstBattleTutorialRuntimeBridge Bridge { get; }

    public BattleContext Battle => hud.Battle;

    public BattleCanvasView Hud => hud.Hud;

    public Korvane.Testing.SceneFixture Scene => hud.Game.Scene;

    public Korvane.Testing.Game.Battle.BattleHarness Game => hud.Game;

    public FirstBattleTutorialConfig Config => Battle.FirstBattleTutorialConfig!;

    public TrenchActor Trench => Bridge.TutorialTrench;

    public Korvane.Engine.Rendering.Camera Camera => Battle.BattlefieldCamera!.BattleCamera!;

    /// <summary>The lesson started by the menu for a new player, one frame after the battle scene began.</summary>
    public static LessonBattle Start()
    {
        var lesson = new LessonBattle(HudBattle.Tutorial());
        lesson.Scene.Step();
        return lesson;
    }

    /// <summary>Three gates of the HUD: hand, skill bar, frontline Attack.</summary>
    public (bool Hand, bool Skills, bool Attack) Gates =>
        (Hud.DeckView!.CommandsEnabled, Hud.SkillPanel!.CommandsEnabled, Hud.FrontlineCommandsEnabled);

    /// <summary>
    /// Waits for exactly this state, not for this one or a later one, so a state already passed is
    /// never found. The assertion reports where the lesson stands instead.
    /// </summary>
    public void RunUntilState(FirstBattleTutorialState state, int maxFrames = 60 * 60)
    {
        Scene.RunUntil(() => Manager.State == state, maxFrames);
        Assert.Equal(state, Manager.State);
    }

    /// <summary>A mouse drag through the real input, from one screen point to another in a few steps.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        var input = Scene.Input;
        input.MoveMouse(from);
        // The press gets a frame of its own at the starting point, before the first movement. The
        // default drag takes ten frames: one for the press, eight for the moves and one for the
        // release. The last move has i equal to steps, so the pointer is exactly at the target
        // when the button goes up.
        input.HoldMouseButton(MouseButton.Left);
        Scene.Step();
        for (var i = 1; i <= steps; i++)
        {
            input.MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
            Scene.Step();
        }

        input.ReleaseMouseButton(MouseButton.Left);
        Scene.Step();
    }

    public void Tap(RectTransform target) => Scene.Click(target.ScreenBounds(null).Center);

    public Vector2 ScreenOf(Vector3 world) => Camera.WorldToScreen(world);

    public RectTransform CardTarget(Korvane.Battle.Deck.UnitDeploymentCardConfig card)
    {
        Assert.True(Bridge.TryGetCardTarget(card, out var target));
        return target.Validate(card.Name);
    }

    /// <summary>A unit of <paramref name="side"/> put straight into the trench, which it captures for its side.</summary>
    public UnitActor Occupy(BattleSide side)
    {
        // Spawns a single rifleman, not a squad, and for either side. The assertion stops the test
        // here if the trench will not take the unit.
        var unit = Battle.Spawning.SpawnUnit(side, Config.RiflemanCard!.Unit!);
        Scene.Step();
        Assert.True(Trench.TryOccupy(unit));
        return unit;
    }

    /// <summary>Plays the lesson through the pointer up to <paramref name="state"/>, each step as the overlay shows it.</summary>
    public void PlayTo(FirstBattleTutorialState state)
    {
        // Drawing is switched off for speed over the thousands of frames a lesson can take, and it
        // is not switched on again.
        Scene.Host.DrawsFrames = false;
        var middle = new Vector2(Camera.PixelWidth / 2f, Camera.PixelHeight * 0.4f);
        // States are compared by their numeric order, so a lesson that is already at or past the
        // target is left alone.
        while (Manager.State < state)
        {
            switch (Manager.State)
            {
                case FirstBattleTutorialState.SwipeCamera:
                    // The swipe runs 600 pixels leftwards across the middle of the screen. The
                    // wait after it uses the long default limit, because the defenders must first
                    // reach the trench.
                    Drag(middle + new Vector2(300f, 0f), middle - new Vector2(300f, 0f));
                    RunUntilState(FirstBattleTutorialState.DeployInitialRiflemen);
                    break;
                case FirstBattleTutorialState.DeployInitialRiflemen:
                    Tap(CardTarget(Config.RiflemanCard!));
                    RunUntilState(FirstBattleTutorialState.WaitForInitialRiflemenDefeat, 5);
                    break;
                case FirstBattleTutorialState.WaitForInitialRiflemenDefeat:
                case FirstBattleTutorialState.WaitAfterGasCast:
                case FirstBattleTutorialState.WaitForTrenchCapture:
                    // These three states end through the battle itself, without input, so the loop
                    // only waits for the state that follows in the enum.
                    RunUntilState(Manager.State + 1);
                    break;
                case FirstBattleTutorialState.CastGas:
                    // The new state gets one frame before its input, here and in the cases below.
                    Scene.Step();
                    Assert.True(Bridge.TryGetSkillTarget(Config.GasSkill!, out var button));
                    Drag(button.Validate("gas").ScreenBounds(null).Center, ScreenOf(Trench.Transform.Position), 12);
                    // A reaction to the player's input must show within five frames, unlike the
                    // waits for the battle, which may take up to 3600.
                    RunUntilState(FirstBattleTutorialState.WaitAfterGasCast, 5);
                    break;
                case FirstBattleTutorialState.DeployTank:
                    Scene.Step();
                    Tap(CardTarget(Config.TankCard!));
                    RunUntilState(FirstBattleTutorialState.DeployReinforcementRiflemen, 5);
                    break;
                case FirstBattleTutorialState.DeployReinforcementRiflemen:
                    Scene.Step();
                    Tap(CardTarget(Config.RiflemanCard!));
                    RunUntilState(FirstBattleTutorialState.WaitForTrenchCapture, 5);
                    break;
                case FirstBattleTutorialState.OrderTrenchAttack:
                    Scene.Step();
                    Tap(Hud.FrontlineAttackButtonTarget!);
                    RunUntilState(FirstBattleTutorialState.Completed, 5);
                    break;
                default:
                    // An inactive lesson ranks below the playable states and ends up here, which
                    // prevents an endless loop.
                    throw new InvalidOperationException($"The lesson cannot be played on from {Manager.State}.");
            }
        }
    }

    public void Dispose() => hud.Dispose();

    private T Single<T>()
        where T : Korvane.Engine.Core.Component
    {
        // Fails when the scene holds none or several, so a lesson built twice cannot go unnoticed.
        var found = Scene.Runtime.FindComponents<T>();
        return Assert.Single(found);
    }
}
