namespace TavrinDressUp.Engine.Hosting;

public sealed record WindowHostOptions
{
    public string Title { get; init; } = "Game";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool IsResizable { get; init; } = true;

    public int FramesPerSecond { get; init; } = 60;

    public string AssetsRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");
}
