/*
 * Loads the real battle scene through BattleHarness and checks the look of the battlefield by
 * sprite names, geometry and draw depth instead of comparing pixels. Each test first calls
 * StartBattle, which opens the menu, sets a 1280 by 720 screen and loads the game scene, and then
 * reads the map, background view and camera from the returned BattleContext. The coverage test
 * casts view rays and uses Hits to see whether they land on a background sprite. The depth tests
 * share one convention: a greater DrawDepth is nearer to the viewer and drawn later.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Maps;
using Korvane.Battle.Maps.Art;
using Korvane.Engine.Rendering;
using Korvane.Scenes;
using Korvane.Tests.Battle.Root;
using Korvane.Utils;

namespace Korvane.Tests.Battle.Maps;

/// <summary>The battlefield as the real battle scene shows it through its camera.</summary>
public sealed class BattlefieldLookTests : IDisposable
{
    private readonly BattleHarness game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Every_shipped_background_and_every_look_of_the_spawned_map_has_its_art()
    {
        var battle = StartBattle();

        // This is a lazy query that runs inside Assert.Empty, whose failure then lists the missing
        // names. It covers the backgrounds of the whole database, not just the one on screen.
        var missing = GameContent.Current.Database.All<BattleBackgroundConfig>()
            .SelectMany(background => new[] { background.Sky, background.Background, background.Border, background.Ground })
            .Where(name => !GameContent.Current.Sprites.Contains(name!));
        Assert.Empty(missing);

        var map = battle.Map!;
        Assert.All(map.TrenchesLeftToRight, trench =>
        {
            var look = trench.GetComponent<Korvane.Battle.Trenches.TrenchView>()!;
            Assert.All(new[] { look.Pit, look.FarWall, look.NearWall }, part => Assert.NotNull(part!.Sprite));
        });

        Assert.Equal(BattlefieldArt.Wagon, map.WagonRenderer!.Sprite?.Name);
        Assert.Equal(BattlefieldArt.WagonArrowBlue, map.Wagon!.BlueArrow!.GetComponent<SpriteRenderer>()!.Sprite?.Name);
        Assert.Equal(BattlefieldArt.WagonArrowRed, map.Wagon.RedArrow!.GetComponent<SpriteRenderer>()!.Sprite?.Name);
        // The arrows already carry their sprites while switched off; if either one is active the
        // check fails.
        Assert.False(map.Wagon.BlueArrow.ActiveSelf || map.Wagon.RedArrow.ActiveSelf);

        foreach (var (bunker, body) in new[] { (map.LeftBunker!, BattlefieldArt.BunkerBlue), (map.RightBunker!, BattlefieldArt.BunkerRed) })
        {
            var look = bunker.GetComponent<Korvane.Battle.Bunkers.BunkerView>()!;
            Assert.Equal(body, look.Body!.Sprite?.Name);

            // The barrel reaches out of the bunker towards the enemy.
            var muzzle = look.Barrel!.Transform.TransformPoint(new Vector3(look.Barrel.LocalRect.XMax, 0f, 0f)).X;
            // Multiplying by the forward direction lets one comparison serve both sides: with a
            // direction of -1, a muzzle 3 units to the left gives -3 * -1 = 3. The result must
            // exceed half the bunker's width, so the tip shows beyond the body.
            Assert.True((muzzle - bunker.TargetPosition.X) * bunker.Side.GetForwardDirection() > BattlefieldArt.BunkerSize.X / 2f);
        }
    }

    [Fact]
    public void The_background_fills_every_view_the_camera_can_reach_on_every_map()
    {
        var battle = StartBattle();
        var controller = battle.BattlefieldCamera!;
        var camera = controller.BattleCamera!;
        var view = battle.MapSpawner!.BackgroundView!;
        // The borders are left out on purpose of the check: sky, background and ground have to
        // cover the view without them.
        var layers = new[] { view.SkyRenderer!, view.BackgroundRenderer!, view.GroundRenderer! };
        var screen = game.Scene.Host.Renderer;

        // The spawned scene stays loaded throughout; only the camera bounds of each map and the
        // screen size are applied to it in turn.
        foreach (var map in GameContent.Current.Database.All<BattleMapConfig>())
        {
            // The aspect ratio decides how far the view reaches sideways, so the sizes run from
            // 4:3 through 16:9 to an ultrawide screen.
            foreach (var (width, height) in new[] { (1024, 768), (1280, 720), (1920, 1080), (2560, 1080) })
            {
                screen.ScreenWidth = width;
                screen.ScreenHeight = height;
                foreach (var side in new[] { -1f, 1f })
                {
                    // The bounds clamp the camera: from far out it lands on the end of its reach.
                    camera.Transform.Position = camera.Transform.Position with { X = side * 1000f };
                    // Must come after the move to plus or minus 1000, because this call does the
                    // clamping. In the other order the rays would start far outside the map.
                    controller.ApplyHorizontalBounds(map.CameraLeftBound, map.CameraRightBound);
                    // Seventeen steps, from 0/16 = 0 to 16/16 = 1, so the exact edges and corners
                    // of the view are sampled too.
                    for (var i = 0; i <= 16; i++)
                    {
                        for (var j = 0; j <= 16; j++)
                        {
                            var viewport = new Vector2(i / 16f, j / 16f);
                            var ray = camera.ViewportPointToRay(viewport);
                            Assert.True(
                                layers.Any(layer => Hits(layer, ray)),
                                $"Map '{map.Id}' at {width}x{height}, camera x {camera.Transform.Position.X}: nothing behind viewport point {viewport}.");
                        }
                    }
                }
            }
        }
    }

    [Fact]
    public void Far_layers_draw_first_and_nothing_of_the_field_covers_the_lane_the_units_walk()
    {
        var battle = StartBattle();
        var camera = battle.BattlefieldCamera!.BattleCamera!;
        var view = battle.MapSpawner!.BackgroundView!;
        var map = battle.Map!;
        var layout = map.LeftSpawnPointLayout!;
        // The first and last spawn points stand for the two ends of the lane's depth. Min and Max
        // make the result independent of the direction in which the layout runs.
        var laneZ = new[] { layout.GetWorldPosition(0).Z, layout.GetWorldPosition(layout.PointCount - 1).Z };
        var (frontZ, backZ) = (laneZ.Min(), laneZ.Max());
        // Negates the distance from the camera to match the scale of DrawDepth: a unit 12 away
        // gives -12 and draws before one 8 away, at -8. The y of 0 puts the point at the unit's
        // feet.
        float UnitDepth(float x, float z) => -camera.DepthOf(new Vector3(x, 0f, z));

        var farBorder = view.BorderRenderers.MaxBy(border => border.Transform.Position.Z)!;
        var nearBorder = view.BorderRenderers.MinBy(border => border.Transform.Position.Z)!;
        var order = new[] { view.SkyRenderer!.DrawDepth, view.BackgroundRenderer!.DrawDepth, view.GroundRenderer!.DrawDepth, farBorder.DrawDepth, UnitDepth(0f, backZ) };
        // Comparing the sequence with its sorted copy asserts that depths never decrease along it;
        // equal neighbours would pass.
        Assert.Equal(order.Order(), order);

        // Drawn before the back row, so they never cover a unit.
        var behind = map.TrenchesLeftToRight
            .SelectMany(trench => new[] { trench.GetComponent<Korvane.Battle.Trenches.TrenchView>()!.Pit!, trench.GetComponent<Korvane.Battle.Trenches.TrenchView>()!.FarWall! })
            .Concat(new[] { map.LeftBunker!, map.RightBunker! }.Select(bunker => bunker.GetComponent<Korvane.Battle.Bunkers.BunkerView>()!.Body!));
        // The comparison uses a back-row unit at the part's own x. The back row is the farthest,
        // so a part drawn before it is drawn before the nearer rows as well.
        Assert.All(behind, part => Assert.True(part.DrawDepth < UnitDepth(part.Transform.Position.X, backZ), part.Name));

        // Drawn after the front row, but wholly below the front row's feet on screen.
        var infront = map.TrenchesLeftToRight.Select(trench => trench.GetComponent<Korvane.Battle.Trenches.TrenchView>()!.NearWall!).Append(nearBorder);
        Assert.All(infront, part =>
        {
            var x = part.Transform.Position.X;
            var top = part.Transform.TransformPoint(new Vector3(0f, part.LocalRect.YMax, 0f));
            // Screen y grows downwards, so a greater value for the part's top edge puts the whole
            // part lower on screen than the feet at the same x.
            Assert.True(camera.WorldToScreen(top).Y > camera.WorldToScreen(new Vector3(x, 0f, frontZ)).Y, part.Name);
        });
    }

    [Fact]
    public void The_layers_behind_the_battle_line_are_shown_from_one_picture_that_nothing_of_the_battle_reaches_behind()
    {
        var battle = StartBattle();
        // Lets the battle run on, so that the depth check below also meets whatever has appeared
        // by then.
        game.Scene.Step(600);
        var view = battle.MapSpawner!.BackgroundView!;
        var pictured = view.StaticLayers!.Layers;
        var farBorder = view.BorderRenderers.MaxBy(border => border.Transform.Position.Z)!;
        // Checks the order as well as the members, from far to near. The near border is not among
        // them, since it has to draw in front of the units.
        Assert.Equal(new[] { view.SkyRenderer!, view.BackgroundRenderer!, view.GroundRenderer!, farBorder }, pictured);

        var nearestPictured = pictured.Max(layer => layer.DrawDepth);
        // The cache is excluded because it is the drawable that shows the picture itself.
        var others = game.Scene.Runtime.Roots
            .SelectMany(root => root.GetComponentsInChildren<WorldDrawable>())
            .Where(drawable => drawable is not WorldLayerCache && !pictured.Contains(drawable))
            .ToList();
        // The pictured layers are merged into one image, so nothing else could be drawn between
        // two of them. The rest must therefore lie strictly in front of the nearest one.
        Assert.All(others, drawable => Assert.True(drawable.DrawDepth > nearestPictured, drawable.Name));

        var renderer = game.Scene.Host.Renderer;
        // A texture command carries the texture's id in Size, hence the cast. Assert.Single also
        // rules out that the picture is drawn twice in the frame.
        var shown = Assert.Single(renderer.LastFrame, command => command.Kind == DrawCommandKind.Texture && (int)command.Size == view.StaticLayers.Picture.Id);
        Assert.Equal(new Rect(0f, 0f, 1280f, 720f), shown.Bounds);

        // Each battle's picture goes with its scene.
        var targetsInBattle = renderer.LiveRenderTargetCount;
        game.Scene.LoadScene(MainMenuScene.Name);
        Assert.Equal(targetsInBattle - 1, renderer.LiveRenderTargetCount);
        game.Scene.LoadScene(GameScene.Name);
        game.Scene.Step(2);
        Assert.Equal(targetsInBattle, renderer.LiveRenderTargetCount);
    }

    private BattleContext StartBattle()
    {
        game.StartMenu();
        // The size is set before the game scene loads, so the battle starts at 1280 by 720, which
        // the picture test expects as its bounds.
        game.Scene.Host.Renderer.ScreenWidth = 1280;
        game.Scene.Host.Renderer.ScreenHeight = 720;
        game.Scene.LoadScene(GameScene.Name);
        return game.Battle;
    }

    /// <summary>Whether the ray meets the sprite's rectangle, in front of the camera.</summary>
    private static bool Hits(SpriteRenderer layer, Ray ray)
    {
        var plane = new WorldPlane(layer.Transform.Forward, layer.Transform.Position);
        if (!plane.TryIntersect(ray, out var point))
        {
            return false;
        }

        // Moving the hit point into the sprite's own space accounts for the layer's position,
        // rotation and scale, so a plain rectangle test is enough. Local z can be dropped because
        // the point lies on the sprite's plane.
        var local = layer.Transform.InverseTransformPoint(point);
        return layer.LocalRect.Contains(new Vector2(local.X, local.Y));
    }
}
