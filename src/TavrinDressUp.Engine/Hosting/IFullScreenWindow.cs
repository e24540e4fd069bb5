namespace TavrinDressUp.Engine.Hosting;

/// <summary>The window's full screen, for the game's keys; a host without a window offers none.</summary>
public interface IFullScreenWindow
{
    bool IsFullScreen { get; set; }
}
