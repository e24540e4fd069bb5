using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Layout;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;

namespace TavrinDressUp;

public static class Program
{
    public const string TITLE = "Tavrin Dress Up";

    /// <summary>The window's class, by which a desktop ties the window to the launcher entry (its StartupWMClass).</summary>
    public const string WINDOW_CLASS = "TavrinDressUp";

    /// <summary>The window's icon, built from the art like every other picture.</summary>
    public const string ICON_PICTURE = "UI/app_icon_128";

    // The portrait design at the smallest height that keeps its buttons big enough to hit and
    // its texts readable.
    public const int MIN_WINDOW_WIDTH = 360;
    public const int MIN_WINDOW_HEIGHT = 640;

    public static int Main(string[] args)
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (GameOptionsException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(GameOptions.USAGE);
            return 2;
        }
        if (options.IsHelpRequested)
        {
            Console.Out.WriteLine(GameOptions.USAGE);
            return 0;
        }
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.MissingDisplayMessage());
            return 1;
        }

        // From here on SIGTERM and SIGINT close the game as its window's close button does.
        using TerminationSignals signals = TerminationSignals.Listen();
        // The window's native bindings and the sound system are readied on workers meanwhile.
        WindowHost.BeginWarmUp(WINDOW_CLASS);
        AppFolders folders = AppFolders.Resolve(options);
        try
        {
            folders.EnsureDataFolder();
        }
        catch (IOException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        // The settings file is read on a worker too; the start scene is the first to need it.
        // Every change is saved soon after it is made: a game that is killed keeps its settings.
        Task<Preferences> preferences = Task.Run(() => new Preferences(folders.PreferencesPath));
        Task<PreferencesAutoSave> autoSave = preferences.ContinueWith(t => new PreferencesAutoSave(t.GetAwaiter().GetResult()), TaskScheduler.Default);
        // Opening the window and its GL context takes the main thread a good while; the start
        // screen's settings and pictures are read meanwhile.
        DressUpSettings.BeginLoad(folders.AssetsFolder);
        TavrinDressUp.Engine.Resources.TextureData.Prefetch(
            IntroSceneLayout.firstPictures.Select(p => Path.Combine(folders.AssetsFolder, p + ".png")));
        // The catalog's preparation (the writable copy, the initial outfit, the worn outfit's
        // pictures) runs on a worker while the window opens; the start control takes its answer.
        Catalog.CatalogPreparation.Begin(folders, preferences);
        // The window opens where the last run left it, so the settings are needed first.
        Preferences settings = preferences.GetAwaiter().GetResult();
        var hostOptions = new WindowHostOptions
        {
            Title = TITLE,
            WindowClass = WINDOW_CLASS,
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Placement = StartPlacement(options, settings),
            MinimumWidth = MIN_WINDOW_WIDTH,
            MinimumHeight = MIN_WINDOW_HEIGHT,
            IconPath = Path.Combine(folders.AssetsFolder, ICON_PICTURE + ".png"),
            AssetsRoot = folders.AssetsFolder,
            DrawsOnlyChanges = true,
        };
        try
        {
            using var host = new WindowHost(hostOptions, runtime => Start(runtime, folders, settings));
            host.PlacementChanged += placement => WindowPlacementStore.Save(settings, placement);
            StartupProbe.AttachIfAsked(host);
            signals.Attach(host);
            host.Run();
            Catalog.DBManager.CloseLive();
            Catalog.CatalogPreparation.WaitForAll();
            // The catalog's work may have stored a key after the close saved: it reaches the disk too.
            autoSave.GetAwaiter().GetResult().Flush();
        }
        catch (Exception e) when (e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or DllNotFoundException)
        {
            Console.Error.WriteLine($"{TITLE} cannot open its window: {e.Message}");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Where the window opens: where the last run left it, except that a size given on the
    /// command line wins (the window then opens at that size, at the old place, not full screen).
    /// </summary>
    internal static WindowPlacement? StartPlacement(GameOptions options, Preferences preferences)
    {
        WindowPlacement? saved = WindowPlacementStore.Load(preferences, GameOptions.MAX_WINDOW_SIDE);
        if (!options.IsWindowSizeGiven || saved is not { } place)
        {
            return saved;
        }
        return place with { Width = options.WindowWidth, Height = options.WindowHeight, IsFullScreen = false };
    }

    public const string LOCALIZATION_FILE = "localization/Localization.csv";

    /// <summary>Everything a run needs before its first scene: services, templates and scenes.</summary>
    public static void Start(Runtime runtime, AppFolders folders, Preferences preferences)
    {
        runtime.Services.Set(folders);
        runtime.Services.Set(preferences);
        PictureMemory.Apply(runtime);
        runtime.Quitting += () => SavePreferences(preferences);
        runtime.Services.Set(LocalizationTable.Load(Path.Combine(folders.AssetsFolder, LOCALIZATION_FILE)));
        LanguageFonts.Bind(runtime);
        Templates.RegisterAll(runtime);
        runtime.Scenes.Register(IntroSceneLayout.NAME, IntroSceneLayout.Build);
        runtime.Scenes.Register(MainSceneLayout.NAME, MainSceneLayout.Build);
        runtime.Scenes.LoadSceneNow(IntroSceneLayout.NAME);
    }

    private static void SavePreferences(Preferences preferences)
    {
        try
        {
            preferences.Save();
        }
        catch (IOException e)
        {
            Log.Info($"The settings could not be saved: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Info($"The settings could not be saved: {e.Message}");
        }
    }
}
