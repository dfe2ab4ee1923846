using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.AI;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Modes;
using Korvane.Battle.Runtime;
using Korvane.Battle.Units;
using Korvane.Battle.Units.Views;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Scenes;

/// <summary>Builds the classic battle scene: its root and the references the root checks when it wakes.</summary>
public static class GameScene
{
    public const string Name = "GameScene";

    /// <summary>The match rules the shipped maps name; a bare battlefield of the tests and benchmarks plays by them too.</summary>
    public const string MatchConfigAssetName = BattleMatchConfig.ShippedAssetName;

    /// <summary>Where the camera starts along the front: the left player's spawn and the middle are both in view.</summary>
    public const float StartCameraX = -9f;

    public static void Build() => Build(BattlePlayerControlMode.Human);

    /// <summary>
    /// The same battle with a bot on the player's side as well, to watch. Both sides play the
    /// battle's one adaptive pick; with no human side the battle records no result.
    /// </summary>
    public static void BuildBotVersusBot() => Build(BattlePlayerControlMode.Bot);

    private static void Build(BattlePlayerControlMode left)
    {
        var context = BuildRoot();
        context.LeftControlMode = left;
        BattleMapSceneSetup.AddTo(context);

        // The player orders the most forward trench through one Attack button.
        context.UseFrontlineTrenchCommands = true;
        context.BattlefieldCamera = BuildCamera();
        BattleHudBuilder.AddTo(context, context.BattlefieldCamera.GetComponent<Camera>());
        BattleCinematicsBuilder.AddTo(context);
        BattleCreativeBuilder.AddTo(context);
        FirstBattleTutorialBuilder.AddTo(context);
    }

    /// <summary>The classic battle root alone, built from the content on this thread: no map, no camera. Tests give it a map or a bare field.</summary>
    internal static BattleContext BuildRoot()
    {
        var root = new GameObject("Battle");
        var context = root.AddComponent<BattleContext>();
        context.Content = GameContent.Current;
        context.GameMode = BattleGameMode.Classic;
        context.EffectPresenter = new GameObject("Combat Effects").AddComponent<CombatEffectPresenter>();
        return context;
    }

    /// <summary>The battle camera with the UI event system it asks about the HUD.</summary>
    internal static BattlefieldCameraController BuildCamera()
    {
        var eventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();
        var cameraObject = new GameObject("Battle Camera");

        // Behind the front and above it, over the player's half so a new squad is seen as it
        // leaves the spawn; the camera tilts down onto the ground when it wakes.
        cameraObject.Transform.Position = new Vector3(StartCameraX, 6f, -22f);
        cameraObject.AddComponent<Camera>();
        return cameraObject.AddComponent(new BattlefieldCameraController { EventSystem = eventSystem });
    }
}
