using System.Diagnostics.CodeAnalysis;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Battle.UI;

/// <summary>
/// What the unit and bunker health bars share: a bar object and a filled image showing the share
/// of health left, in the sprite of the side the bar belongs to.
/// </summary>
public abstract class SideHealthBarView : Component
{
    /// <summary>Reference: the bar's object, which the view shows and hides.</summary>
    public GameObject? HealthBar { get; set; }

    /// <summary>Reference: the filled image whose fill is the health share.</summary>
    public Image? HealthProgressImage { get; set; }

    public Sprite? LeftPlayerProgressSprite { get; set; }

    public Sprite? RightPlayerProgressSprite { get; set; }

    [MemberNotNullWhen(true, nameof(HealthBar), nameof(HealthProgressImage), nameof(LeftPlayerProgressSprite), nameof(RightPlayerProgressSprite))]
    protected bool HasBarReferences =>
        HealthBar is not null && HealthProgressImage is not null && LeftPlayerProgressSprite is not null && RightPlayerProgressSprite is not null;

    protected void ShowSide(BattleSide side)
    {
        var image = HealthProgressImage ?? throw MissingReferences();
        image.Sprite = side.Pick(LeftPlayerProgressSprite, RightPlayerProgressSprite);
    }

    /// <summary>The bar's object; each view checked it when it woke, with this same message.</summary>
    protected GameObject CheckedHealthBar => HealthBar ?? throw MissingReferences();

    /// <summary>Fills the bar by health out of the maximum; empty without a maximum.</summary>
    protected void ShowShare(float health, float maximum)
    {
        var image = HealthProgressImage ?? throw MissingReferences();
        image.FillAmount = maximum > 0f ? Math.Clamp(health / maximum, 0f, 1f) : 0f;
    }

    private InvalidOperationException MissingReferences() => new(GetType().Name + " '" + Name + "' requires all references.");
}
