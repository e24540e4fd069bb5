using System.Globalization;

namespace TavrinDressUp.Platform;

/// <summary>
/// What the command line asks of the game: where to keep its files, where to put the pictures,
/// and how big to open the window. Without options the game uses the per-user folders and a
/// portrait 540×960 window.
/// </summary>
public sealed class GameOptions
{
    public const string USAGE = "Usage: TavrinDressUp [--data-dir DIR] [--pictures-dir DIR] [--window WxH]";

    public const int DEFAULT_WINDOW_WIDTH = 540;
    public const int DEFAULT_WINDOW_HEIGHT = 960;

    // Smaller than this and the buttons of the 1080×1920 design canvas are too small to hit;
    // larger than this and the GL back buffer may not be allowed at all.
    public const int MIN_WINDOW_SIDE = 200;
    public const int MAX_WINDOW_SIDE = 8192;

    private const string DATA_DIR = "--data-dir";
    private const string PICTURES_DIR = "--pictures-dir";
    private const string WINDOW = "--window";

    private GameOptions()
    {
    }

    /// <summary>The folder for every file the game writes, or null for the per-user data folder.</summary>
    public string? DataDir { get; private set; }

    /// <summary>The gallery folder, or null for the user's pictures folder.</summary>
    public string? PicturesDir { get; private set; }

    public int WindowWidth { get; private set; } = DEFAULT_WINDOW_WIDTH;

    public int WindowHeight { get; private set; } = DEFAULT_WINDOW_HEIGHT;

    /// <summary>True when the window size came from the command line rather than the default.</summary>
    public bool IsWindowSizeGiven { get; private set; }

    /// <summary>True for --help (or -h): print the usage line and run nothing.</summary>
    public bool IsHelpRequested { get; private set; }

    public static GameOptions Default => new();

    /// <summary>
    /// Reads the arguments. Both "--data-dir DIR" and "--data-dir=DIR" are accepted; every
    /// option may be given once.
    /// </summary>
    /// <exception cref="GameOptionsException">An unknown option, a missing or bad value, or a repeated option.</exception>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new GameOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h")
            {
                options.IsHelpRequested = true;
                continue;
            }

            string name = arg;
            string? value = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                name = arg[..equals];
                value = arg[(equals + 1)..];
            }

            if (name is not (DATA_DIR or PICTURES_DIR or WINDOW))
            {
                throw new GameOptionsException(arg.StartsWith('-')
                    ? $"Unknown option '{name}'."
                    : $"Unexpected argument '{arg}'.");
            }

            if (!seen.Add(name))
            {
                throw new GameOptionsException($"Option '{name}' is given more than once.");
            }

            if (value == null)
            {
                // A following option is not a value: "--data-dir --window 540x960" lost its folder.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new GameOptionsException(MissingValue(name));
                }

                value = args[++i];
            }

            if (value.Length == 0)
            {
                throw new GameOptionsException(MissingValue(name));
            }

            switch (name)
            {
                case DATA_DIR:
                    options.DataDir = value;
                    break;
                case PICTURES_DIR:
                    options.PicturesDir = value;
                    break;
                default:
                    (options.WindowWidth, options.WindowHeight) = ParseSize(value);
                    options.IsWindowSizeGiven = true;
                    break;
            }
        }

        return options;
    }

    private static string MissingValue(string name) =>
        name == WINDOW ? $"Option '{name}' needs a size such as 540x960." : $"Option '{name}' needs a folder.";

    private static (int Width, int Height) ParseSize(string value)
    {
        string[] parts = value.Split('x', 'X');
        if (parts.Length != 2
            || !TryParseSide(parts[0], out int width)
            || !TryParseSide(parts[1], out int height))
        {
            throw new GameOptionsException($"Bad window size '{value}': write it as WIDTHxHEIGHT, such as 540x960.");
        }

        if (width is < MIN_WINDOW_SIDE or > MAX_WINDOW_SIDE || height is < MIN_WINDOW_SIDE or > MAX_WINDOW_SIDE)
        {
            throw new GameOptionsException(
                $"Bad window size '{value}': each side must be from {MIN_WINDOW_SIDE} to {MAX_WINDOW_SIDE} pixels.");
        }

        return (width, height);
    }

    // Digits only: no sign, no spaces, no thousands separators, whatever the user's culture.
    private static bool TryParseSide(string text, out int side) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out side);
}
