namespace TavrinDressUp.Engine.UI;

public enum ImageType
{
    /// <summary>The whole picture stretched over the rectangle.</summary>
    Simple,

    /// <summary>The picture's border keeps its size and its middle stretches.</summary>
    Sliced,

    /// <summary>Only a fraction of the picture is shown (a progress bar, a pie).</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A pie that grows clockwise from the top.</summary>
    Radial360,
}
