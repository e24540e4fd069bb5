using TavrinDressUp.Engine.Storage;

namespace TavrinDressUp.Engine.Hosting;

/// <summary>
/// The window's placement kept among the preferences, so the next run opens where this one
/// left off. The preferences are saved soon after each change, so a game that is killed keeps it.
/// </summary>
public static class WindowPlacementStore
{
    public const string X_KEY = "WindowX";
    public const string Y_KEY = "WindowY";
    public const string WIDTH_KEY = "WindowWidth";
    public const string HEIGHT_KEY = "WindowHeight";
    public const string FULL_SCREEN_KEY = "WindowFullScreen";

    /// <summary>The placement of the last run, or null when none is kept (or a part of it is missing or absurd).</summary>
    public static WindowPlacement? Load(Preferences preferences, int maximumSide)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        if (!(preferences.HasKey(X_KEY) && preferences.HasKey(Y_KEY) && preferences.HasKey(WIDTH_KEY) && preferences.HasKey(HEIGHT_KEY)))
        {
            return null;
        }
        int width = preferences.GetInt(WIDTH_KEY);
        int height = preferences.GetInt(HEIGHT_KEY);
        if (width <= 0 || height <= 0 || width > maximumSide || height > maximumSide)
        {
            return null;
        }
        return new WindowPlacement(preferences.GetInt(X_KEY), preferences.GetInt(Y_KEY), width, height,
            preferences.GetInt(FULL_SCREEN_KEY) == 1);
    }

    public static void Save(Preferences preferences, WindowPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        preferences.SetInt(X_KEY, placement.X);
        preferences.SetInt(Y_KEY, placement.Y);
        preferences.SetInt(WIDTH_KEY, placement.Width);
        preferences.SetInt(HEIGHT_KEY, placement.Height);
        preferences.SetInt(FULL_SCREEN_KEY, placement.IsFullScreen ? 1 : 0);
    }
}
