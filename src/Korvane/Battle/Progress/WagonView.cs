using System.Numerics;
using Korvane.Battle.Maps.Art;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Utils;

namespace Korvane.Battle.Progress;

/// <summary>
/// The look of the wagon: the cart on the wagon's own renderer and the two push arrows above it,
/// blue pointing to the right bunker and red to the left one. The wagon shows and hides the
/// arrows itself as it is pushed; both start hidden.
/// </summary>
public sealed class WagonView : Component
{
    public const float ArrowHeight = 2.3f;

    /// <summary>
    /// Builds the look on a wagon of a map template and hands it its arrows, drawn with
    /// <paramref name="sprites"/> (the template's content); inert copies get no sprites.
    /// </summary>
    public static WagonView Attach(BattleWagonActor wagon, SpriteRenderer renderer, SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(wagon);
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(sprites);
        var view = wagon.GameObject.AddComponent<WagonView>();
        renderer.Size = BattlefieldArt.WagonSize;
        renderer.Pivot = new Vector2(0.5f, 0f);
        var blue = Arrow(wagon.Transform, "blue_arrow", 1f);
        var red = Arrow(wagon.Transform, "red_arrow", -1f);
        if (!wagon.GameObject.IsInert)
        {
            renderer.Sprite = sprites.Get(BattlefieldArt.Wagon);
            blue.Sprite = sprites.Get(BattlefieldArt.WagonArrowBlue);
            red.Sprite = sprites.Get(BattlefieldArt.WagonArrowRed);
        }

        wagon.BlueArrow = blue.GameObject;
        wagon.RedArrow = red.GameObject;
        return view;
    }

    private static SpriteRenderer Arrow(Transform parent, string name, float direction)
    {
        var arrow = GameObject.CreateChild(name, parent);
        arrow.Transform.LocalPosition = new Vector3(0f, ArrowHeight, 0f);

        // The art points to +x; the red arrow is the same art turned round.
        arrow.Transform.LocalScale = new Vector3(direction, 1f, 1f);
        var renderer = arrow.AddComponent<SpriteRenderer>();
        renderer.Size = BattlefieldArt.WagonArrowSize;
        renderer.Pivot = new Vector2(0.5f, 0.5f);
        arrow.SetActive(false);
        return renderer;
    }
}
