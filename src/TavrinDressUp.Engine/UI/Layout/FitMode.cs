namespace TavrinDressUp.Engine.UI.Layout;

/// <summary>How a size fitter treats one axis of its rectangle.</summary>
public enum FitMode
{
    /// <summary>The size is left as it is.</summary>
    Unconstrained,

    /// <summary>The size follows what the object's content would like to be.</summary>
    PreferredSize,
}
