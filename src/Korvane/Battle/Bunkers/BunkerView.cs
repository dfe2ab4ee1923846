using System.Numerics;
using Korvane.Battle.Maps.Art;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Utils;

namespace Korvane.Battle.Bunkers;

/// <summary>
/// The look of a bunker: a concrete blockhouse in its side's colours, its gun barrel poking out of
/// the firing slit towards the enemy. It stands a little behind the battle line, so units walking
/// up to the bunker are drawn in front of it; the bunker's own position stays on the line.
/// </summary>
public sealed class BunkerView : Component
{
    /// <summary>How far behind the battle line the blockhouse stands.</summary>
    public const float DepthBehindLine = 2.8f;

    // Where the barrel's mount sits, in the blockhouse's units facing +x: at the firing slit.
    private static readonly Vector3 GunMount = new(1.6f, 1.85f, DepthBehindLine - 0.05f);

    public SpriteRenderer? Body { get; set; }

    public SpriteRenderer? Barrel { get; set; }

    /// <summary>
    /// Builds the look under a bunker of a map template whose side and weapon are set, drawn with
    /// <paramref name="sprites"/> (the template's content); inert copies get no sprites.
    /// </summary>
    public static BunkerView Attach(BunkerActor bunker, SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(bunker);
        ArgumentNullException.ThrowIfNull(sprites);
        var weapon = bunker.Weapon ?? throw new InvalidOperationException("BunkerActor '" + bunker.Name + "' requires a BunkerWeapon.");
        var facing = bunker.Side.GetForwardDirection();
        var view = bunker.GameObject.AddComponent<BunkerView>();

        var body = GameObject.CreateChild("bunker_body", bunker.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0f, DepthBehindLine);
        body.Transform.LocalScale = new Vector3(facing, 1f, 1f);
        view.Body = body.AddComponent<SpriteRenderer>();
        view.Body.Size = BattlefieldArt.BunkerSize;
        view.Body.Pivot = new Vector2(0.5f, 0f);

        weapon.Transform.LocalPosition = GunMount with { X = GunMount.X * facing };
        var barrel = GameObject.CreateChild("barrel", weapon.Transform);
        barrel.Transform.LocalScale = new Vector3(facing, 1f, 1f);
        view.Barrel = barrel.AddComponent<SpriteRenderer>();
        view.Barrel.Size = BattlefieldArt.BunkerGunSize;
        view.Barrel.Pivot = new Vector2(0.15f, 0.5f);

        if (!bunker.GameObject.IsInert)
        {
            view.Body.Sprite = sprites.Get(bunker.Side == BattleSide.LeftPlayer ? BattlefieldArt.BunkerBlue : BattlefieldArt.BunkerRed);
            view.Barrel.Sprite = sprites.Get(BattlefieldArt.BunkerGun);
        }

        return view;
    }
}
