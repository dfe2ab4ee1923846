using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Meta.UI;
using Korvane.Utils;

namespace Korvane.Scenes.Menu;

/// <summary>
/// The coin flight layer: a root over the whole canvas, built last so the icons fly over every
/// screen, with the coin icon template, flying to the coin counter's coin.
/// </summary>
public static class RewardFlyerBuilder
{
    public const string IconTemplateName = "RewardCoin";

    public static readonly Vector2 IconSize = new(72f, 72f);

    /// <summary>How much the coin counter swells per arriving coin.</summary>
    public const float CounterPunch = 0.12f;

    public static RewardFlyer Build(RectTransform canvas, RectTransform coinsTarget, SpriteCatalog sprites)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(coinsTarget);
        ArgumentNullException.ThrowIfNull(sprites);
        var root = UiBuilder.Fill("RewardFlyRoot", canvas);
        var flyer = root.GameObject.AddComponent<RewardFlyer>();
        flyer.Canvas = canvas.GameObject.GetComponent<Canvas>()
            ?? throw new InvalidOperationException("The reward flyer's canvas '" + canvas.Name + "' has no Canvas component.");
        flyer.FlyRoot = root;
        flyer.FlyingIconTemplate = new ObjectTemplate(IconTemplateName, BuildIcon);
        flyer.CoinsTarget = coinsTarget;
        flyer.CoinsIcon = sprites.Get(CoinArt.CoinIconName);
        flyer.TargetPunchScale = CounterPunch;
        return flyer;
    }

    private static GameObject BuildIcon()
    {
        var rect = RectTransform.Create(IconTemplateName, null);
        rect.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, IconSize);
        var image = rect.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }
}
