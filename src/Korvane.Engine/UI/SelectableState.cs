/*
 * Names the states a look can show; Disabled outranks Pressed in Selectable.
 */
namespace Korvane.Engine.UI;

public enum SelectableState
{
    Normal = 0,
    Pressed = 1,
    Disabled = 2,
}
