using System.Numerics;
using Korvane.Battle.Maps;
using Korvane.Battle.Maps.Art;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Utils;

namespace Korvane.Battle.Trenches;

/// <summary>
/// The look of a trench: the dug pit lying across the lane at the trench's x, and a sandbag wall
/// closing each end of it. The pit lies flat under the units; the near wall stands in front of the
/// lane and the far wall behind it, so neither covers a unit standing in the trench.
/// </summary>
public sealed class TrenchView : Component
{
    /// <summary>How far the pit reaches along z either side of the trench; the units' lane lies within.</summary>
    public const float HalfLength = 5.5f;

    public SpriteRenderer? Pit { get; set; }

    public SpriteRenderer? FarWall { get; set; }

    public SpriteRenderer? NearWall { get; set; }

    /// <summary>Builds the look under a trench of a map template, drawn with <paramref name="sprites"/> (the template's content); inert copies get no sprites.</summary>
    public static TrenchView Attach(TrenchActor trench, SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(trench);
        ArgumentNullException.ThrowIfNull(sprites);
        var trenchObject = trench.GameObject;
        var view = trenchObject.AddComponent<TrenchView>();
        var pit = GameObject.CreateChild("trench_pit", trench.Transform);

        // A hair above the ground so the pit is never lost in it.
        pit.Transform.LocalPosition = new Vector3(0f, 0.01f, HalfLength);
        pit.Transform.LocalRotation = BattleBackgroundLayout.FlatOnGround;
        view.Pit = pit.AddComponent<SpriteRenderer>();
        view.Pit.Size = BattlefieldArt.TrenchPitSize;
        view.Pit.Pivot = new Vector2(0.5f, 1f);

        // Slightly inside the pit's ends, so each wall is drawn after the pit it stands on.
        view.FarWall = Wall(trench.Transform, "trench_far_wall", HalfLength - 0.2f, BattlefieldArt.TrenchParapetSize);

        // Lower at the near end, where it is seen largest and stands in front of the lane.
        view.NearWall = Wall(trench.Transform, "trench_near_wall", -HalfLength + 0.2f, BattlefieldArt.TrenchParapetSize * new Vector2(0.9f, 0.6f));
        if (!trenchObject.IsInert)
        {
            view.Pit.Sprite = sprites.Get(BattlefieldArt.TrenchPit);
            var wall = sprites.Get(BattlefieldArt.TrenchParapet);
            view.FarWall.Sprite = wall;
            view.NearWall.Sprite = wall;
        }

        return view;
    }

    private static SpriteRenderer Wall(Transform parent, string name, float z, Vector2 size)
    {
        var wall = GameObject.CreateChild(name, parent);
        wall.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var renderer = wall.AddComponent<SpriteRenderer>();
        renderer.Size = size;
        renderer.Pivot = new Vector2(0.5f, 0f);
        return renderer;
    }
}
