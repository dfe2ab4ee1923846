using Korvane.Battle.Units;

namespace Korvane.Tests.Battle.Units.Actor;

/// <summary>A trench as the unit sees it: it hands a released unit back through <see cref="UnitActor.ExitTrench"/>, as trenches do.</summary>
internal sealed class TestTrench : IUnitTrench
{
    public TestTrench(float horizontalCenter = 10f, float horizontalHalfWidth = 1f, UnitEffectConfig? effect = null)
    {
        HorizontalCenter = horizontalCenter;
        HorizontalHalfWidth = horizontalHalfWidth;
        Effect = effect ?? ActorContent.Cover;
    }

    public float HorizontalCenter { get; }

    public float HorizontalHalfWidth { get; }

    public UnitEffectConfig Effect { get; }

    public List<UnitActor> Released { get; } = new();

    /// <summary>Called as a release begins, for tests that follow the order of events.</summary>
    public Action? Releasing { get; set; }

    public void Release(UnitActor unit)
    {
        Releasing?.Invoke();
        Released.Add(unit);
        unit.ExitTrench(this);
    }

    public override string ToString() => "trench";
}
