using System.Globalization;
using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Battle.UI;

/// <summary>The HUD side's energy as a bar and a whole number.</summary>
public sealed class BattleEnergyView : Component
{
    private readonly Action<BattleSide, float, float> energyChanged;
    private BattleContext? battleContext;
    private BattleSide playerSide;
    private bool initialized;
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
        if (EnergyProgressImage is null || EnergyText is null)
        {
            throw new InvalidOperationException("BattleEnergyView '" + Name + "' requires all UI references.");
        }

        ArgumentNullException.ThrowIfNull(context);
        battleContext = context;
        playerSide = side;
        context.Energy.EnergyChanged += energyChanged;
        initialized = true;
        Draw(context.Energy.GetCurrent(side));
    }

    public void Dispose()
    {
        if (!initialized)
        {
            return;
        }

        battleContext!.Energy.EnergyChanged -= energyChanged;
        initialized = false;
    }

    private void OnEnergyChanged(BattleSide side, float previous, float current)
    {
        if (side == playerSide)
        {
            Draw(current);
        }
    }

    private void Draw(float energy)
    {
        EnergyProgressImage!.FillAmount = energy / battleContext!.Energy.MaximumEnergy;

        // Energy changes every frame while it regenerates; the number only when its whole part does.
        var whole = (int)MathF.Floor(energy);
        if (whole != shownWhole)
        {
            shownWhole = whole;
            EnergyText!.Content = whole.ToString(CultureInfo.InvariantCulture);
        }
    }
}
