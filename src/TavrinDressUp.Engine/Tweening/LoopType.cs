namespace TavrinDressUp.Engine.Tweening;

/// <summary>How a looping tween goes on after each pass.</summary>
public enum LoopType
{
    /// <summary>Every pass starts again from the start value.</summary>
    Restart,

    /// <summary>Passes go back and forth: start → end, then end → start, and so on.</summary>
    Yoyo,

    /// <summary>Every pass continues from where the last one ended, by the same change.</summary>
    Incremental,
}
