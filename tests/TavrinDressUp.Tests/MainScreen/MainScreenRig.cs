using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>A real run, headless (at 540×960 unless told) over a fresh data folder, carried through the start screen onto the main screen.</summary>
internal sealed class MainScreenRig : IDisposable
{
    private readonly TempFolder temp = new();

    /// <param name="prepare">Sets preferences before the run starts.</param>
    /// <param name="prepareData">Puts files into the data folder (made empty) before the run starts.</param>
    /// <param name="screenSize">The window's size.</param>
    public MainScreenRig(Action<Preferences>? prepare = null, Action<string>? prepareData = null, Microsoft.Xna.Framework.Point? screenSize = null)
    {
        UIInfo.Reset();
        CatInfo.Reset();
        Host = new HeadlessHost(screenSize: screenSize, loadFonts: true);
        string data = temp.Combine("data");
        Folders = new AppFolders(data, Path.Combine(data, "pictures"), Host.Runtime.Resources.AssetsRoot);
        Prefs = new Preferences(Folders.PreferencesPath);
        prepare?.Invoke(Prefs);
        if (prepareData != null)
        {
            Directory.CreateDirectory(data);
            prepareData(data);
        }
        TavrinDressUp.Program.Start(Host.Runtime, Folders, Prefs);
        Host.Step();
        Host.Runtime.FindBehaviours<IntroCanvas>().Single().InitCatInfo();
        Assert.True(Host.WaitFor(() => Host.Runtime.Scenes.ActiveScene.Name == IntroCanvas.MAIN_SCENE));
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    public AppFolders Folders { get; }

    public Preferences Prefs { get; }

    public MainCanvas Main => Host.Runtime.FindBehaviours<MainCanvas>().Single();

    public KindScrollContent Kinds => Main.kindScrollContent!;

    public ItemScrollContent Items => Main.itemScrollContent!;

    public DBManager Db => DBManager.Instance!;

    public List<CatPartsKind> ListedKinds => Db.GetListCatPartsKind();

    public string Text(string key) => Host.Runtime.Services.Require<LocalizationTable>().Get(key);

    public List<string> Alerts() =>
        Host.Runtime.FindBehaviours<AlertViewController>().Select(a => a.messageLabel?.Text ?? "").ToList();

    public void CloseAlerts()
    {
        Host.Runtime.FindBehaviours<AlertViewController>().ToList().ForEach(a => a.Dismiss());
        Host.Step();
    }

    public KindContent Cell(int kindSeq) => Host.Runtime.FindBehaviours<KindContent>().Single(c => c.catPartsKind!.seq == kindSeq);

    /// <summary>Taps a kind cell as the player does: its button.</summary>
    public void TapKind(int kindSeq)
    {
        Cell(kindSeq).GameObject.GetComponent<TavrinDressUp.Engine.UI.Button>()!.Press();
        Host.Step();
    }

    public List<GameObject> ItemCells() => Items.GameObject.Children.Where(c => !c.IsDestroyed).ToList();

    public void Dispose()
    {
        Host.Runtime.Scenes.PersistentScene.Roots.ToList().ForEach(r => r.Destroy());
        Host.Dispose();
        UIInfo.Reset();
        CatInfo.Reset();
        temp.Dispose();
    }
}
