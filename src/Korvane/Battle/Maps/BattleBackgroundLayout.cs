using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;

namespace Korvane.Battle.Maps;

/// <summary>
/// Where the battle's background layers stand in the world. Far layers sit further in z, so the
/// world pass draws them first: the sky far behind, the hills behind the ground's far edge, the
/// ground lying flat under the front, one border behind the battle line and one in front of it.
/// The sizes reach past everything the battle camera can show within the maps' camera bounds.
/// </summary>
public static class BattleBackgroundLayout
{
    public static readonly Vector2 SkySize = new(400f, 70f);
    public static readonly Vector3 SkyPosition = new(0f, -20f, 120f);

    public static readonly Vector2 BackgroundSize = new(200f, 18f);
    public static readonly Vector3 BackgroundPosition = new(0f, -8f, 45f);

    /// <summary>The height of the ground line in the background art, above the art's bottom edge.</summary>
    public const float BackgroundGroundLine = 8f;

    /// <summary>The ground: width along x, then depth along z from <see cref="GroundNearZ"/> to <see cref="GroundFarZ"/>.</summary>
    public static readonly Vector2 GroundSize = new(180f, 56f);
    public const float GroundNearZ = -16f;
    public const float GroundFarZ = GroundNearZ + 56f;

    /// <summary>The strip of ground the units walk along, in z; its art is a trodden lane.</summary>
    public const float LaneNearZ = -5.5f;
    public const float LaneFarZ = 5.5f;

    public static readonly Vector2 BorderSize = new(90f, 1.6f);
    public const float FarBorderZ = 6.5f;
    public const float NearBorderZ = -9.5f;

    /// <summary>The near border is lower, so it frames the bottom of the field without reaching the front row.</summary>
    public static readonly Vector2 NearBorderSize = new(90f, 1.3f);

    /// <summary>
    /// The scene's background view with its four kinds of layer placed, under a new object named
    /// <paramref name="name"/>. The layers show nothing until the view applies a background.
    /// </summary>
    public static BattleBackgroundView Build(string name = "Background")
    {
        var root = new GameObject(name);
        var view = root.AddComponent<BattleBackgroundView>();
        view.SkyRenderer = Upright(root.Transform, "sky", SkyPosition, SkySize);
        view.BackgroundRenderer = Upright(root.Transform, "background", BackgroundPosition, BackgroundSize);
        view.GroundRenderer = Ground(root.Transform);
        var farBorder = Upright(root.Transform, "border_far", new Vector3(0f, 0f, FarBorderZ), BorderSize);
        view.BorderRenderers = new[]
        {
            farBorder,
            Upright(root.Transform, "border_near", new Vector3(0f, 0f, NearBorderZ), NearBorderSize),
        };

        // Everything behind the battle line stands still and nothing of the battle reaches behind
        // the far border, so those layers are shown from one picture; the near border stands in
        // front of the units and is drawn with them.
        view.StaticLayers = root.AddComponent<WorldLayerCache>();
        view.StaticLayers.Layers = new[] { view.SkyRenderer, view.BackgroundRenderer, view.GroundRenderer, farBorder };

        // The sky, hills and ground fill every view the battle camera can reach.
        view.StaticLayers.Opaque = true;
        return view;
    }

    private static SpriteRenderer Upright(Transform parent, string name, Vector3 position, Vector2 size)
    {
        var layer = GameObject.CreateChild(name, parent);
        layer.Transform.LocalPosition = position;
        var renderer = layer.AddComponent<SpriteRenderer>();
        renderer.Size = size;
        renderer.Pivot = new Vector2(0.5f, 0f);
        return renderer;
    }

    private static SpriteRenderer Ground(Transform parent)
    {
        var layer = GameObject.CreateChild("ground", parent);

        // Laid flat with the art's top edge away from the camera; the pivot on that far edge keeps
        // the ground behind everything standing on it.
        layer.Transform.LocalPosition = new Vector3(0f, 0f, GroundFarZ);
        layer.Transform.LocalRotation = FlatOnGround;
        var renderer = layer.AddComponent<SpriteRenderer>();
        renderer.Size = GroundSize;
        renderer.Pivot = new Vector2(0.5f, 1f);
        return renderer;
    }

    /// <summary>Turns a sprite's up (local +y) into depth (+z), so it lies on the ground facing the sky.</summary>
    public static Quaternion FlatOnGround => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
}
