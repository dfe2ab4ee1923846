namespace Korvane.Battle.Units;

/// <summary>
/// What a unit needs of the trench it occupies. The trench decides who enters and leaves; the unit
/// only jumps to its centre, carries its effect while holding it and hands itself back on release.
/// </summary>
public interface IUnitTrench
{
    /// <summary>World x of the trench; units jump to it.</summary>
    float HorizontalCenter { get; }

    /// <summary>Half the x extent of the trench's trigger volume.</summary>
    float HorizontalHalfWidth { get; }

    /// <summary>The effect every holding occupant carries, with the trench as its source.</summary>
    UnitEffectConfig Effect { get; }

    /// <summary>Removes the unit from the occupants; the trench calls <see cref="UnitActor.ExitTrench"/> back.</summary>
    void Release(UnitActor unit);
}
