using Korvane.Battle.Energy;
using Korvane.Engine.Core;
using Korvane.Engine.Input;

namespace Korvane.Battle.Runtime;

/// <summary>
/// The battle's debug keys, always active: T toggles triple speed (also during the end
/// cinematics), and while the match runs V wins, N loses and X fills the left side's energy. The
/// cheats always act for the left side as the player's.
/// </summary>
public sealed class CheatManager : IDisposable
{
    private readonly BattleEnergySystem energy;
    private readonly Action<BattleSide?> finishMatch;
    private readonly float normalTimeScale;
    private bool accelerated;
    private bool changedTimeScale;

    public CheatManager(BattleEnergySystem energySystem, Action<BattleSide?> finishMatchAction)
    {
        energy = energySystem ?? throw new ArgumentNullException(nameof(energySystem));
        finishMatch = finishMatchAction ?? throw new ArgumentNullException(nameof(finishMatchAction));
        normalTimeScale = Engine.Time.TimeScale;
    }

    /// <summary>Raised after every change of the speed cheat, by the T key or by the debug menu.</summary>
    public event Action? TimeScaleToggled;

    public bool IsAccelerated => accelerated;

    private static EngineRuntime Engine => EngineRuntime.Current ?? throw new InvalidOperationException("CheatManager needs a running engine.");

    /// <summary>Every frame; a key counts in the frame it is pressed. At most one of V, N and X acts, in that order.</summary>
    public void Tick(bool battleIsRunning)
    {
        var input = Engine.Input;
        if (input.IsKeyPressed(Key.T))
        {
            ToggleTimeScale();
        }

        if (!battleIsRunning)
        {
            return;
        }

        if (input.IsKeyPressed(Key.V))
        {
            WinMatch();
        }
        else if (input.IsKeyPressed(Key.N))
        {
            finishMatch(BattleSide.RightPlayer);
        }
        else if (input.IsKeyPressed(Key.X))
        {
            FillEnergy();
        }
    }

    public void ToggleTimeScale()
    {
        accelerated = !accelerated;
        changedTimeScale = true;
        Engine.Time.TimeScale = accelerated ? normalTimeScale * 3f : normalTimeScale;
        TimeScaleToggled?.Invoke();
    }

    public void WinMatch() => finishMatch(BattleSide.LeftPlayer);

    public void FillEnergy() => energy.Fill(BattleSide.LeftPlayer);

    /// <summary>Puts back the speed captured at construction, only when a cheat changed it.</summary>
    public void Dispose()
    {
        if (changedTimeScale && EngineRuntime.Current is { } engine)
        {
            engine.Time.TimeScale = normalTimeScale;
        }
    }
}
