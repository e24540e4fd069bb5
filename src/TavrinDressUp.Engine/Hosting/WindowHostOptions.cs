namespace TavrinDressUp.Engine.Hosting;

public sealed record WindowHostOptions
{
    public string Title { get; init; } = "Game";

    /// <summary>
    /// The window's class on X11 and its application id on Wayland, by which a desktop ties the
    /// window to its launcher entry and icon; null leaves SDL's choice (the program's file name).
    /// </summary>
    public string? WindowClass { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>
    /// Where the last run left the window; it is fitted to the displays there are now. Null opens
    /// a window of <see cref="Width"/> × <see cref="Height"/> where the system puts it.
    /// </summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>The smallest the player may make the window; 0 for no limit.</summary>
    public int MinimumWidth { get; init; }

    public int MinimumHeight { get; init; }

    /// <summary>A PNG (8-bit RGBA) that becomes the window's icon; null keeps MonoGame's.</summary>
    public string? IconPath { get; init; }

    public bool IsResizable { get; init; } = true;

    public int FramesPerSecond { get; init; } = 60;

    /// <summary>
    /// Whether the window draws a frame only when its picture differs from the one shown, and
    /// waits for input or the game's next timed work while nothing changes, rather than drawing
    /// every frame at <see cref="FramesPerSecond"/>.
    /// </summary>
    public bool DrawsOnlyChanges { get; init; }

    /// <summary>
    /// With <see cref="DrawsOnlyChanges"/>: whether the still drawing around what keeps moving is
    /// kept as pictures, so that a moving frame draws only what moves (<see cref="Rendering.StillLayers"/>).
    /// </summary>
    public bool KeepsStillLayers { get; init; } = true;

    public string AssetsRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");
}
