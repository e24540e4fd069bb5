/*
 * Checks when and in what order the engine calls a behaviour's Awake, OnEnable, Start, Update and
 * OnDisable. Each test opens a host, builds objects and advances frames with host.Step; Probe
 * behaviours add their calls to a shared list, which is compared with the expected sequence.
 * ChildCounter instead records how complete a template's copy was when it awoke.
 */
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Engine.Tests;

public class BehaviourLifecycleTests
{
    [Fact]
    public void FirstFrameCallsRunInCreationOrderBeforeAnyEveryFrameCall()
    {
        using var host = TestScene.NewHost();
        var log = new List<string>();
        var b = new GameObject("b").AddComponent(new Probe("b", log));
        var a = new GameObject("a").AddComponent(new Probe("a", log));
        Assert.Equal(new[] { "b.Awake", "b.OnEnable", "a.Awake", "a.OnEnable" }, log);
        log.Clear();

        // A behaviour made in a Start gets its own Start in the same frame, before the updates.
        b.OnStart = () => new GameObject("c").AddComponent(new Probe("c", log));
        // Adding c inside b's Start runs its Awake and OnEnable at once, but its Start queues
        // behind a's.
        host.Step();
        Assert.Equal(new[] { "b.Start", "c.Awake", "c.OnEnable", "a.Start", "c.Start", "b.Update", "a.Update", "c.Update" }, log);
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "b.Update", "a.Update", "c.Update" }, log);
    }

    [Fact]
    public void HiddenObjectsAndDisabledBehavioursGetNoCallsUntilShown()
    {
        using var host = TestScene.NewHost();
        var log = new List<string>();
        var go = new GameObject("go");
        go.SetActive(false);
        Probe p = go.AddComponent(new Probe("p", log));
        host.Step(2);
        // Awake runs even while the object is hidden; OnEnable and Start wait until it is shown.
        Assert.Equal(new[] { "p.Awake" }, log);

        go.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update" }, log);
        log.Clear();
        p.Enabled = false;
        host.Step();
        // OnEnable comes again without a step, while the frame spent disabled added nothing.
        p.Enabled = true;
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable" }, log);
    }

    [Fact]
    public void ATemplateCopyIsFinishedBeforeItsBehavioursAwake()
    {
        using var host = TestScene.NewHost();
        var seen = new List<int>();
        // The counter is added before "Late" exists and before the copy has a parent, so an Awake
        // run straight from AddComponent would record 0. The expected 2 shows that it waits for
        // both.
        host.Runtime.Templates.Register("Prefabs/Box", () =>
        {
            var root = new GameObject("Box");
            var child = new GameObject("Content", root);
            root.AddComponent(new ChildCounter(seen));
            new GameObject("Late", child);
            return root;
        });
        var parent = new GameObject("Canvas");
        new GameObject("Existing", parent);
        GameObject copy = host.Runtime.Templates.Load("Prefabs/Box")!.Instantiate(parent);
        GameObject second = host.Runtime.Templates.Instantiate("Prefabs/Box", parent)!;

        Assert.NotSame(copy, second);
        Assert.Equal(new[] { 2, 2 }, seen); // each Awake saw its whole copy, already placed
        Assert.Same(second, parent.Children[^1]);
        Assert.Null(host.Runtime.Templates.Load("Prefabs/Missing"));
    }

    [Fact]
    public void AThrowingBehaviourIsLoggedByNameAndTheFrameGoesOn()
    {
        using var host = TestScene.NewHost();
        var lines = new List<string>();
        using IDisposable listen = Log.Listen(lines.Add);
        var log = new List<string>();
        var bad = new GameObject("BadCat").AddComponent(new Probe("bad", log));
        var good = new GameObject("GoodCat").AddComponent(new Probe("good", log));
        bad.OnUpdate = () => throw new InvalidOperationException("whiskers tangled");
        // Two frames show that a throw stops neither the other behaviour nor later updates of the
        // same one, which is logged again.
        host.Step(2);
        Assert.Equal(2, log.Count(l => l == "good.Update"));
        Assert.Equal(2, lines.Count(l => l.Contains("BadCat", StringComparison.Ordinal) && l.Contains("whiskers tangled", StringComparison.Ordinal)));
    }

    private sealed class ChildCounter : Behaviour
    {
        private readonly List<int> seen;

        public ChildCounter(List<int> seen) => this.seen = seen;

        protected override void Awake()
        {
            // The copy must already be whole (its grandchild exists) and under its parent.
            int depth = GameObject.Find("Content/Late") != null ? 1 : 0;
            // One point for the grandchild and one for the parent, so 2 means complete and placed.
            seen.Add(depth + (GameObject.Parent != null ? 1 : 0));
        }
    }
}
