namespace TavrinDressUp.Engine.UI.Scroll;

/// <summary>What a scroll view does at the ends of its content.</summary>
public enum MovementType
{
    /// <summary>Free to go anywhere.</summary>
    Unrestricted,

    /// <summary>Can be pulled past an end, with growing resistance, and springs back when let go.</summary>
    Elastic,

    /// <summary>Stops hard at the ends.</summary>
    Clamped,
}
