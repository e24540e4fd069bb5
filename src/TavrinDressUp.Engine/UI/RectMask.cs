using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.UI;

/// <summary>Clips what is drawn under its object, and what can be touched there, to its rectangle.</summary>
public sealed class RectMask : Component
{
    public bool Enabled { get; set; } = true;
}
