using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Benchmarks;

/// <summary>
/// A real run of the game without a window, at 540×960 over a fresh data folder, carried
/// through the start screen onto the main screen: the same scene code and the same SQLite file
/// as in play, with frames stepped by hand.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly GameFolder folder = new();

    public HeadlessGame()
    {
        UIInfo.Reset();
        CatInfo.Reset();
        Host = new HeadlessHost(folder.Folders.AssetsFolder, loadFonts: true);
        TavrinDressUp.Program.Start(Host.Runtime, folder.Folders, folder.Prefs);
        Host.Step();
        Host.Runtime.FindBehaviours<IntroCanvas>().Single().InitCatInfo();
        if (!Host.RunUntil(() => Host.Runtime.Scenes.ActiveScene.Name == IntroCanvas.MAIN_SCENE, 240))
        {
            throw new InvalidOperationException("The headless game never reached its main screen.");
        }
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    public MainCanvas Main => Host.Runtime.FindBehaviours<MainCanvas>().Single();

    public DBManager Db => DBManager.Instance ?? throw new InvalidOperationException("There is no database service.");

    public string DatabasePath => folder.DatabasePath;

    public List<CatPartsItem> Items(CatPartsKind.CatPartsKindType kind) => Db.GetListCatPartsItem(new CatPartsKind((int)kind, null));

    public void CloseAlerts() => Host.Runtime.FindBehaviours<AlertViewController>().ForEach(a => a.Dismiss());

    public void Dispose()
    {
        Host.Runtime.Scenes.PersistentScene.Roots.ToList().ForEach(r => r.Destroy());
        Host.Dispose();
        UIInfo.Reset();
        CatInfo.Reset();
        folder.Dispose();
    }
}
