using Korvane.Battle.UI;

namespace Korvane.Battle;

public sealed partial class BattleContext
{
    /// <summary>Scene reference: the auto-spawn battle's HUD root; required in that mode, which has no classic canvas.</summary>
    public AutoSpawnBattleCanvasView? AutoSpawnCanvas { get; set; }
}
