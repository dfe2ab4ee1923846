using System.Globalization;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Battle.UI;

/// <summary>The HUD side's energy as a bar and a whole number.</summary>
public sealed class BattleEnergyView : Component
{
    private readonly Action<BattleSide, float, float> energyChanged;
    private Bar? bar;
    private BattleSide playerSide;
    private int shownWhole = int.MinValue;

    public BattleEnergyView()
    {
        energyChanged = OnEnergyChanged;
    }

    /// <summary>Scene reference: a filled image.</summary>
    public Image? EnergyProgressImage { get; set; }

    /// <summary>Scene reference.</summary>
    public Text? EnergyText { get; set; }

    public void Initialize(BattleContext context, BattleSide side)
    {
        if (EnergyProgressImage is not { } progress || EnergyText is not { } text)
        {
            throw new InvalidOperationException("BattleEnergyView '" + Name + "' requires all UI references.");
        }

        ArgumentNullException.ThrowIfNull(context);
        playerSide = side;
        context.Energy.EnergyChanged += energyChanged;
        var shown = new Bar(context, progress, text);
        bar = shown;
        Draw(shown, context.Energy.GetCurrent(side));
    }

    public void Dispose()
    {
        if (bar is not { } shown)
        {
            return;
        }

        shown.Battle.Energy.EnergyChanged -= energyChanged;
        bar = null;
    }

    private void OnEnergyChanged(BattleSide side, float previous, float current)
    {
        if (side == playerSide && bar is { } shown)
        {
            Draw(shown, current);
        }
    }

    private void Draw(Bar shown, float energy)
    {
        shown.EnergyProgressImage.FillAmount = energy / shown.Battle.Energy.MaximumEnergy;

        // Energy changes every frame while it regenerates; the number only when its whole part does.
        var whole = (int)MathF.Floor(energy);
        if (whole != shownWhole)
        {
            shownWhole = whole;
            shown.EnergyText.Content = whole.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The battle and the bar's references, checked when it is initialized.</summary>
    private sealed record Bar(BattleContext Battle, Image EnergyProgressImage, Text EnergyText);
}
