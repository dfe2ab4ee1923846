using System.Numerics;
using Korvane.Battle.Bunkers;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Battle.UI;

/// <summary>Adds a bunker's health bar: a small world-space canvas floating above the bunker.</summary>
public static class BunkerHealthBarBuilder
{
    /// <summary>Height of the bar's centre above the bunker's base, in world units.</summary>
    public const float Height = 4.6f;

    /// <summary>World units per canvas unit.</summary>
    public const float Scale = 0.012f;

    public static readonly Vector2 Size = new(240f, 30f);

    public static BunkerHealthBarView AddTo(GameObject bunkerObject, BunkerActor bunker)
    {
        ArgumentNullException.ThrowIfNull(bunkerObject);
        ArgumentNullException.ThrowIfNull(bunker);
        var root = UiBuilder.WorldCanvas("health_bar", bunkerObject.Transform, Size, new Vector3(0f, Height, 0f), Scale);

        var bar = UiBuilder.Fill("bar", root);
        bar.GameObject.SetActive(false);
        UiBuilder.Paint(bar, new Color(20, 24, 30, 210), Size.Y / 2f).RaycastTarget = false;
        var fill = HealthBars.AddFill("fill", bar, 4f);

        var view = root.GameObject.AddComponent<BunkerHealthBarView>();
        view.Bunker = bunker;
        view.HealthBar = bar.GameObject;
        view.HealthProgressImage = fill;
        view.LeftPlayerProgressSprite = BattleHudSprites.LeftBunkerBar;
        view.RightPlayerProgressSprite = BattleHudSprites.RightBunkerBar;
        return view;
    }
}
