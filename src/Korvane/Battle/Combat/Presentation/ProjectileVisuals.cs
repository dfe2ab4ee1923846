using System.Numerics;
using Korvane.Battle.Maps.Art;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Battle.Combat.Presentation;

/// <summary>
/// The bodies of what flies on a visible path, by the name a delivery config gives as its visual:
/// small dark shells and grenades that spin along their arc, and finned bombs that fall nose first
/// towards the enemy. Flat vector art in the battlefield's style, standing in the x-y plane.
/// </summary>
public static class ProjectileVisuals
{
    public const string Shell = "shell";
    public const string Grenade = "grenade";
    public const string Bomb = "bomb";
    public const string HeavyBomb = "heavy_bomb";

    /// <summary>In front of the soldiers standing at the same depth.</summary>
    public const int SortingOrder = 90;

    private static readonly Color Casing = new(52, 56, 50);
    private static readonly Color CasingLight = new(96, 102, 88);
    private static readonly Color Band = new(176, 142, 74);
    private static readonly Color Steel = new(70, 76, 82);
    private static readonly Color SteelLight = new(118, 126, 132);
    private static readonly Color Fin = new(46, 50, 54);

    // Immutable pictures shared by every battle: each draws from the pen it is given.
    private static readonly (string Name, Sprite Sprite, Vector2 WorldSize)[] Kinds =
    {
        (Shell, Picture("projectile_shell", new Vector2(30f, 18f), DrawShell), new Vector2(0.34f, 0.2f)),
        (Grenade, Picture("projectile_grenade", new Vector2(20f, 24f), DrawGrenade), new Vector2(0.28f, 0.33f)),
        (Bomb, Picture("projectile_bomb", new Vector2(40f, 40f), DrawBomb), new Vector2(0.6f, 0.6f)),
        (HeavyBomb, Picture("projectile_heavy_bomb", new Vector2(40f, 40f), DrawBomb), new Vector2(0.9f, 0.9f)),
    };

    /// <summary>Every visual a delivery config may name.</summary>
    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var kind in Kinds)
            {
                yield return kind.Name;
            }
        }
    }

    public static bool IsKnown(string? name) => name is not null && IndexOf(name) >= 0;

    /// <summary>A fresh body of <paramref name="name"/>; an unknown name fails with it in the message.</summary>
    public static GameObject Build(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            throw new InvalidOperationException("No projectile visual is named '" + name + "'.");
        }

        var kind = Kinds[index];
        var body = new GameObject(name);
        body.AddComponent(new SpriteRenderer { Sprite = kind.Sprite, Size = kind.WorldSize, SortingOrder = SortingOrder });
        return body;
    }

    private static int IndexOf(string name)
    {
        for (var i = 0; i < Kinds.Length; i++)
        {
            if (string.Equals(Kinds[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static Sprite Picture(string name, Vector2 designSize, ArtDrawing drawing) =>
        Sprite.FromShape(name, new DrawnShape(designSize, drawing), designSize);

    /// <summary>A squat artillery round, nose to +x: its spin shows as the nose turning over.</summary>
    private static void DrawShell(in ArtPen pen)
    {
        pen.RoundBox(1f, 2f, 20f, 16f, 3f, Casing);
        pen.Ellipse(20f, 9f, 9f, 7f, Casing);
        pen.Box(4f, 2f, 8f, 16f, Band);
        pen.Line(10f, 13f, 24f, 13f, 2f, CasingLight);
    }

    /// <summary>A round grenade with its fuse cap on top.</summary>
    private static void DrawGrenade(in ArtPen pen)
    {
        pen.Ellipse(10f, 10f, 9f, 9.5f, Casing);
        pen.Box(7f, 17f, 13f, 23f, Steel);
        pen.Box(13f, 19f, 17f, 21f, SteelLight);
        pen.Line(4f, 12f, 16f, 12f, 1.5f, CasingLight);
        pen.Line(10f, 2f, 10f, 18f, 1.5f, CasingLight);
    }

    /// <summary>A finned bomb falling nose first, its nose leaning forward (+x): mirrored for the right side.</summary>
    private static void DrawBomb(in ArtPen pen)
    {
        // The body runs from the fins at the top left to the nose at the bottom right.
        pen.Line(12f, 30f, 26f, 12f, 13f, Steel);
        pen.Ellipse(26f, 12f, 7f, 7f, Steel);
        pen.Ellipse(12f, 30f, 6.5f, 6.5f, Steel);
        pen.Line(14f, 30f, 26f, 15f, 3f, SteelLight);
        pen.Line(17f, 21f, 24f, 27f, 3f, Band);
        pen.Triangle(4f, 31f, 12f, 33f, 6f, 39f, Fin);
        pen.Triangle(9f, 27f, 3f, 25f, 1f, 33f, Fin);
        pen.Triangle(12f, 33f, 15f, 38f, 8f, 39f, Fin);
    }
}
