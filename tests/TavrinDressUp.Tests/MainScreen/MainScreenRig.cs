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

    /// <summary>
    /// The strip's cell of a kind. The strip makes only the cells in view, so first it is
    /// scrolled to the kind, as a player swipes to it, unless its cell is there already.
    /// </summary>
    public KindContent Cell(int kindSeq)
    {
        if (!Kinds.Cells.Any(c => c.catPartsKind!.seq == kindSeq))
        {
            int index = Kinds.Kinds.Select(k => k.seq).ToList().IndexOf(kindSeq);
            Assert.True(index >= 0, $"kind {kindSeq} is not listed");
            Strip.HorizontalNormalizedPosition = index / (float)Math.Max(1, Kinds.Kinds.Count - 1);
            Host.Step();
        }
        return Kinds.Cells.Single(c => c.catPartsKind!.seq == kindSeq);
    }

    public TavrinDressUp.Engine.UI.ScrollRect Strip => Kinds.GameObject.Parent!.GetComponent<TavrinDressUp.Engine.UI.ScrollRect>()!;

    /// <summary>The kinds the strip's cells show, in order, gathered while it is scrolled from one end to the other.</summary>
    public List<int> KindsAlongTheStrip()
    {
        var shown = new SortedDictionary<int, int>();
        for (int step = 0; step <= 8; step++)
        {
            Strip.HorizontalNormalizedPosition = step / 8f;
            Host.Step();
            int first = Kinds.Kinds.Select(k => k.seq).ToList().IndexOf(Kinds.Cells[0].catPartsKind!.seq);
            for (int i = 0; i < Kinds.Cells.Count; i++)
            {
                shown[first + i] = Kinds.Cells[i].catPartsKind!.seq;
            }
        }
        Strip.HorizontalNormalizedPosition = 0;
        Host.Step();
        return shown.Values.ToList();
    }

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
