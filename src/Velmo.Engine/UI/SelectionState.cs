/*
 * Names a control's looks; Selectable.Refresh tests Disabled first, then Pressed, else Normal.
 */
using System.Numerics;

namespace Velmo.Engine;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
