using System.Globalization;
using System.Text.RegularExpressions;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Targets;

namespace Korvane.Tests.Battle.Combat;

/// <summary>
/// A registry filled from a short description, so each targeting case reads as one line:
/// "a=U(5,0); b=B(6.25,1); c=U(2,0 air)" names candidates of the seeker's enemy: U a unit, B a
/// bunker, T a plain target; F is a unit of the seeker's own side and D a dead enemy unit.
/// Positions are (x, z); "air" puts the candidate on the air layer. Candidates register in order.
/// </summary>
internal sealed partial class TargetingScene
{
    private readonly Dictionary<string, ICombatTarget> byName = new(StringComparer.Ordinal);

    public TargetingScene(string candidates, BattleSide seekerSide = BattleSide.LeftPlayer, float seekerX = 0f, CombatLayerMask seekerAttacks = CombatLayerMask.All)
    {
        Seeker = new TestUnit(seekerSide, seekerX, attacks: seekerAttacks, name: "seeker");
        Registry.Register(Seeker);
        var enemy = seekerSide.GetOpponent();
        foreach (var entry in candidates.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var match = Candidate().Match(entry);
            Assert.True(match.Success, $"Cannot read the candidate '{entry}'.");
            var name = match.Groups["name"].Value;
            var x = float.Parse(match.Groups["x"].Value, CultureInfo.InvariantCulture);
            var z = float.Parse(match.Groups["z"].Value, CultureInfo.InvariantCulture);
            var layer = match.Groups["air"].Success ? CombatLayer.Air : CombatLayer.Ground;
            ICombatTarget target = match.Groups["kind"].Value switch
            {
                "U" => new TestUnit(enemy, x, z, layer, name: name),
                "D" => new TestUnit(enemy, x, z, layer, name: name) { IsAlive = false },
                "F" => new TestUnit(seekerSide, x, z, layer, name: name),
                "B" => new TestBunker(enemy, x, z, name: name),
                _ => new TestTarget(enemy, x, z, layer, name),
            };
            Registry.Register(target);
            byName.Add(name, target);
        }

        Targeting = new TargetingSystem(Registry);
    }

    public BattleTargetRegistry Registry { get; } = new();

    public TargetingSystem Targeting { get; }

    public TestUnit Seeker { get; }

    /// <summary>The name of a query's answer, or "none".</summary>
    public static string NameOf(ICombatTarget? target) => target?.ToString() ?? "none";

    public ICombatTarget this[string name] => byName[name];

    [GeneratedRegex(@"^(?<name>\w+)=(?<kind>[UBTFD])\((?<x>-?[\d.]+),\s*(?<z>-?[\d.]+)(?<air>\s+air)?\)$")]
    private static partial Regex Candidate();
}
