/*
 * Drives the running game from its frame callback to take a picture of each popup. Main reads the
 * options, sets up a temporary data folder, lists the steps and subscribes to FrameDrawn before
 * host.Run starts the frames. The handler keeps its place in the captured variables frame, step,
 * language and open: at every 30th frame it saves what is on screen, destroys the popup it opened
 * and opens the next. With 12 steps and the two default languages that makes 25 pictures, the last
 * at frame 750.
 */
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;

namespace TavrinDressUp.PopupGallery;

/// <summary>
/// Usage: TavrinDressUp.PopupGallery OUTPUT_DIR [--size=WxH] [LANGUAGE …] — starts the game over a fresh data
/// folder, and over its start screen opens each popup in turn, saving start.png and one picture
/// per popup and language (e.g. settings-Korean.png).
/// </summary>
public static class Program
{
    private const int SETTLE_FRAMES = 30;

    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("Usage: TavrinDressUp.PopupGallery OUTPUT_DIR [--size=WxH] [LANGUAGE ...]");
            return 2;
        }
        string output = Path.GetFullPath(args[0]);
        // "--size=WIDTHxHEIGHT" anywhere after the folder picks the window's size (540x960 by default).
        string? size = args.Skip(1).FirstOrDefault(a => a.StartsWith("--size=", StringComparison.Ordinal));
        // Whatever is left once the size is taken out counts as a language name; without a size
        // the filter compares with null and keeps everything.
        string[] rest = args.Skip(1).Where(a => a != size).ToArray();
        string[] languages = rest.Length > 0 ? rest : new[] { "English", "Korean" };
        int[] window = [540, 960];
        if (size != null)
        {
            string[] parts = size["--size=".Length..].Split('x');
            // TryParse writes straight into window, over the defaults: "1080x1920" gives 1080 and
            // 1920, while "1080", "0x960" or "1x2x3" ends with code 2.
            if (parts.Length != 2 || !int.TryParse(parts[0], out window[0]) || !int.TryParse(parts[1], out window[1]) || window[0] < 1 || window[1] < 1)
            {
                Console.Error.WriteLine($"{size}: the size is WIDTHxHEIGHT in pixels, e.g. --size=1080x1920");
                return 2;
            }
        }
        Directory.CreateDirectory(output);
        // The GUID gives each run its own folder, so preferences or a catalog copy from an earlier
        // run cannot shape the pictures.
        string data = Path.Combine(Path.GetTempPath(), "tdu-gallery-" + Guid.NewGuid().ToString("N"));
        var folders = new AppFolders(data, Path.Combine(data, "pictures"), Path.Combine(AppContext.BaseDirectory, "assets"));
        folders.EnsureDataFolder();
        var prefs = new Preferences(folders.PreferencesPath);

        // The names become file names, so they must stay distinct or a later picture overwrites an
        // earlier one. The handler looks for a step's popup as the last child of the screen passed
        // to Open.
        var steps = new List<(string Name, Action<GameObject, LocalizationTable> Open)>
        {
            ("alert", (screen, texts) => AlertViewController.Show(screen, texts.Get("Texts.CatInitialize"), AlertViewOptions.Confirm(texts, () => { }))),
            ("message", (screen, texts) => AlertViewController.Show(screen, string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.Get("Texts.SaveImageInFolder"), "/TavrinDressUp/20261223150000.png"), null)),
            ("settings", (screen, _) => SettingViewController.Show(screen)),
            ("textstyle", (screen, _) => TextSettingViewController.Show(screen, null)),
            ("moregames", (screen, _) => MoreGameViewController.Show(screen)),
            ("overlay", (screen, _) => OverlayViewController.Show(screen).SetProgress(0.6f)),
            ("loading", (screen, _) => LoadingViewController.Show(screen)),
        };
        steps.AddRange(SecretSteps.All());

        int frame = 0;
        // -1 stands for the bare start screen, saved as start.png before any popup is opened or
        // language set here.
        int step = -1;
        int language = 0;
        GameObject? open = null;
        using var host = new WindowHost(new WindowHostOptions { Title = "Popup gallery", Width = window[0], Height = window[1], AssetsRoot = folders.AssetsFolder },
            runtime => TavrinDressUp.Program.Start(runtime, folders, prefs));
        host.FrameDrawn += h =>
        {
            if (++frame % SETTLE_FRAMES != 0)
            {
                return;
            }
            Runtime rt = h.Runtime;
            LocalizationTable texts = rt.Services.Require<LocalizationTable>();
            string name = step < 0 ? "start" : $"{steps[step].Name}-{languages[language]}";
            // Read before anything is destroyed or opened, so the picture shows the step opened 30
            // frames earlier.
            byte[] rgb = h.SceneRenderer.ReadBackBufferRgb(out int width, out int height);
            PngEncoder.SaveRgb(Path.Combine(output, name + ".png"), rgb, width, height);
            open?.Destroy();
            open = null;
            LoadingViewController.go = null;
            step++;
            // Past the last step the list starts over in the next language; past the last language
            // the run ends before languages is indexed out of range.
            if (step == steps.Count)
            {
                step = 0;
                language++;
            }
            if (language == languages.Length)
            {
                h.Exit();
                return;
            }
            // Set before Open, since steps read their texts from this table as they open.
            texts.CurrentLanguage = languages[language];
            GameObject screen = rt.Scenes.ActiveScene.FindRoot("IntroCanvas")!;
            int before = screen.ChildCount;
            steps[step].Open(screen, texts);
            // When a step adds no child, open stays null, so the next turn does not destroy a part
            // of the start screen itself.
            open = screen.ChildCount > before ? screen.GetChild(screen.ChildCount - 1) : null;
        };
        host.Run();
        Directory.Delete(data, recursive: true);
        Console.WriteLine($"Pictures in {output}");
        return 0;
    }
}
