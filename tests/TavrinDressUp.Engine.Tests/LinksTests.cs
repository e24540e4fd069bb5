/*
 * Checks how `Required` turns a behaviour's link field into a usable value or an
 * InvalidOperationException. The single test takes one link through three states in order: unset,
 * set to an object that lacks the wanted component, and set with that component present, so each
 * assertion relies on the step before it.
 */
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.Tests;

public class LinksTests
{
    private sealed class Needy : Behaviour
    {
        public GameObject? goPanel;
    }

    private sealed class Mark : Component
    {
    }

    [Fact]
    public void AMissingLinkFailsSayingWhichObjectBehaviourAndLinkAndAPresentOneIsHandedBack()
    {
        using var host = TestScene.NewHost(loadFonts: false);
        Needy needy = new GameObject("Screen").AddComponent<Needy>();

        var unset = Assert.Throws<InvalidOperationException>(() => needy.Required(needy.goPanel, nameof(Needy.goPanel)));
        Assert.Equal("Screen's Needy: its link goPanel is not set. The scene that built it must set it.", unset.Message);

        needy.goPanel = new GameObject("Panel");
        var wrong = Assert.Throws<InvalidOperationException>(() => needy.Required<Mark>(needy.goPanel, nameof(Needy.goPanel)));
        Assert.Contains("goPanel (Panel) has no Mark", wrong.Message, StringComparison.Ordinal);

        Mark mark = needy.goPanel.AddComponent<Mark>();
        // Reference equality shows that the component already on the linked object is returned,
        // not a new one.
        Assert.Same(mark, needy.Required<Mark>(needy.goPanel, nameof(Needy.goPanel)));
    }
}
