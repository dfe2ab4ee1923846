using System.Numerics;
using Korvane.Battle.UI;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Meta.UI.TrophyRoad;
using Korvane.Utils;

namespace Korvane.Scenes.Menu;

/// <summary>
/// One arena on the trophy road: a tall panel with the arena's name on top, its shield (greyed
/// with a padlock while locked) in the middle where the road lines meet it, the trophies it needs
/// under the shield, and the arena reward at the bottom.
/// </summary>
public static class ArenaMilestoneBuilder
{
    public const string TemplateName = "ArenaMilestone";
    public const string LockedSpriteName = "icon_arena_locked";

    public static readonly Vector2 Size = new(380f, 620f);

    /// <summary>How far above the panel's middle the shield's centre sits; the road lines meet it there.</summary>
    public const float ShieldCentreY = 60f;

    /// <summary>How far above the panel's bottom edge the arena reward's bottom edge sits.</summary>
    public const float RewardBottom = 26f;

    private static readonly Color LockedShield = new(96, 100, 110);
    private static readonly Color LockedShieldRim = new(130, 134, 144);
    private static readonly Color Padlock = new(206, 182, 120);
    private static readonly Color PadlockShade = new(60, 48, 36);

    public static ObjectTemplate CreateTemplate(SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var locked = Sprite.FromShape(LockedSpriteName, new HudShape(DrawLockedShield), new Vector2(128f, 128f));
        return new ObjectTemplate(TemplateName, () => Build(sprites, locked));
    }

    private static GameObject Build(SpriteCatalog sprites, Sprite locked)
    {
        var root = RectTransform.Create(TemplateName, null);
        root.SizeDelta = Size;
        root.Pivot = new Vector2(0.5f, 0.5f);
        UiBuilder.Paint(root, MenuStyle.PanelLight, 24f).RaycastTarget = false;

        var name = UiBuilder.Write(UiBuilder.Place("Name", root, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(360f, 56f)), "Arena", 44f, MenuStyle.TextColor);
        var icon = UiBuilder.Paint(UiBuilder.Place("Icon", root, new Vector2(0.5f, 0.5f), new Vector2(0f, ShieldCentreY), new Vector2(220f, 220f)), MenuStyle.TextColor);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        var row = UiBuilder.Place("Required", root, new Vector2(0.5f, 0.5f), new Vector2(0f, -96f), new Vector2(200f, 56f));
        UiBuilder.Paint(row, MenuStyle.Panel, 28f).RaycastTarget = false;
        var cup = UiBuilder.Paint(UiBuilder.Place("Cup", row, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(44f, 44f)), MenuStyle.TextColor);
        cup.Sprite = sprites.Get(TrophyRoadArt.TrophyIconName);
        cup.RaycastTarget = false;
        var required = UiBuilder.Write(UiBuilder.Place("Trophies", row, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(130f, 50f)), "0", 40f, MenuStyle.Amber, UiAlignment.Right);

        var reward = TrophyRoadRewardBuilder.Build(root, "ArenaReward", new Vector2(0.5f, 0f), new Vector2(0f, RewardBottom), sprites);

        var view = root.GameObject.AddComponent<ArenaMilestoneView>();
        view.ArenaNameText = name;
        view.TrophiesRequiredText = required;
        view.ArenaIcon = icon;
        view.UnlockedSprite = sprites.Get(TrophyRoadArt.ArenaShieldName);
        view.LockedSprite = locked;
        view.ArenaRewardView = reward;
        return root.GameObject;
    }

    /// <summary>The arena shield in grey with a padlock over its face.</summary>
    private static void DrawLockedShield(UiPainter painter, UiRect rect, Color tint)
    {
        Vector2 At(float x, float y) => new(rect.XMin + (x * rect.Width), rect.YMin + (y * rect.Height));
        UiRect Box(float x, float y, float width, float height) => new(rect.XMin + (x * rect.Width), rect.YMin + (y * rect.Height), width * rect.Width, height * rect.Height);

        var rim = Color.Multiply(LockedShieldRim, tint);
        var face = Color.Multiply(LockedShield, tint);
        painter.FillRoundedRect(Box(0.1f, 0.42f, 0.8f, 0.52f), rect.Width * 0.08f, rim);
        painter.FillTriangle(At(0.1f, 0.46f), At(0.9f, 0.46f), At(0.5f, 0.02f), rim);
        painter.FillRoundedRect(Box(0.17f, 0.45f, 0.66f, 0.43f), rect.Width * 0.06f, face);
        painter.FillTriangle(At(0.17f, 0.48f), At(0.83f, 0.48f), At(0.5f, 0.12f), face);

        var shackle = Color.Multiply(PadlockShade, tint);
        painter.FillCircle(At(0.5f, 0.6f), rect.Width * 0.13f, shackle);
        painter.FillCircle(At(0.5f, 0.6f), rect.Width * 0.07f, face);
        painter.FillRoundedRect(Box(0.33f, 0.3f, 0.34f, 0.28f), rect.Width * 0.04f, Color.Multiply(Padlock, tint));
        painter.FillCircle(At(0.5f, 0.45f), rect.Width * 0.04f, shackle);
    }
}
