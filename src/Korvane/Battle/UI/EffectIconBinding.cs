using Korvane.Battle.Units;
using Korvane.Engine.Core;

namespace Korvane.Battle.UI;

/// <summary>One effect a unit may carry and the icon object shown while it is active.</summary>
public sealed class EffectIconBinding
{
    public EffectIconBinding()
    {
    }

    public EffectIconBinding(UnitEffectConfig effect, GameObject icon)
    {
        Effect = effect;
        Icon = icon;
    }

    public UnitEffectConfig? Effect { get; set; }

    public GameObject? Icon { get; set; }
}
