using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.UI.Focus;

/// <summary>
/// Marks a round control: the keyboard's ring is drawn round it as a circle, not as the rounded
/// box that suits cells and wide buttons.
/// </summary>
public sealed class RoundFocus : Component
{
}
