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

    // Where along the barrel sprite it turns: at its breech, inside the slit.
    private const float BarrelPivot = 0.15f;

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
        AttachGun(weapon, facing);
        var barrel = GameObject.CreateChild("barrel", weapon.Transform);
        view.Barrel = barrel.AddComponent<SpriteRenderer>();
        view.Barrel.Size = BattlefieldArt.BunkerGunSize;
        view.Barrel.Pivot = new Vector2(BarrelPivot, 0.5f);

        if (!bunker.GameObject.IsInert)
        {
            view.Body.Sprite = sprites.Get(bunker.Side == BattleSide.LeftPlayer ? BattlefieldArt.BunkerBlue : BattlefieldArt.BunkerRed);
            view.Barrel.Sprite = sprites.Get(BattlefieldArt.BunkerGun);
        }

        return view;
    }

    /// <summary>
    /// Makes <paramref name="weapon"/> the gun of a bunker facing <paramref name="facing"/> (+1 or
    /// -1): mirrored for the right side, aiming at its targets, with the muzzle flash at the end of
    /// the barrel. Used by the bunker look and by anything that needs a gun without the look.
    /// </summary>
    public static ParticleSystem AttachGun(BunkerWeapon weapon, float facing)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        weapon.Transform.LocalScale = new Vector3(facing, 1f, 1f);
        weapon.RotationAim = true;
        var muzzle = GameObject.CreateChild("muzzle_flash", weapon.Transform);
        muzzle.Transform.LocalPosition = new Vector3(BattlefieldArt.BunkerGunSize.X * (1f - BarrelPivot), 0f, -0.05f);
        var flash = muzzle.AddComponent<ParticleSystem>();

        // Particles leave along the local direction turned but not mirrored, so the mirror is given here.
        flash.PlayOnAwake = false;
        flash.Duration = 0.08f;
        flash.AddBurst(0f, 8);
        flash.Lifetime = new FloatRange(0.08f, 0.16f);
        flash.Speed = new FloatRange(0.8f, 2.6f);
        flash.StartSize = new FloatRange(0.45f, 0.8f);
        flash.EndSizeScale = 0.5f;
        flash.StartColor = new Color(255, 236, 160);
        flash.EndColor = new Color(255, 140, 40, 0);
        flash.Direction = new Vector3(facing, 0f, 0f);
        flash.SpreadDegrees = 22f;
        flash.Capacity = 8;
        weapon.MainParticleObject = muzzle.Transform;
        return flash;
    }
}
