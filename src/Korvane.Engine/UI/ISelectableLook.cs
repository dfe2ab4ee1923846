namespace Korvane.Engine.UI;

/// <summary>
/// How a selectable shows its state: the replaceable drawing half of a widget. The canvas calls
/// it before drawing whenever the state, the look or the target graphic changed.
/// </summary>
public interface ISelectableLook
{
    void Apply(Selectable selectable, SelectableState state);
}
