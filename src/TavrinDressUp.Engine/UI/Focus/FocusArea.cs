using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.UI.Focus;

/// <summary>
/// One stop of the Tab key: the controls under this object (and not under a nearer area) are
/// walked with the arrow keys. A modal area (a popup) keeps the keyboard to itself while it is
/// shown; of several, the one made last, drawn on top, wins.
/// </summary>
public sealed class FocusArea : Behaviour
{
    /// <summary>Whether, while shown, it is the only place the keyboard reaches.</summary>
    public bool IsModal { get; set; }

    /// <summary>The control the focus starts on when it comes into the area afresh; the first one seen when not set.</summary>
    public GameObject? First { get; set; }
}
