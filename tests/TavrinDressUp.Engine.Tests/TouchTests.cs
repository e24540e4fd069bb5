/*
 * Checks how pushed pointer, key and typed-character events reach scene objects and the input
 * state, using a headless host. Stage supplies the host with a camera and an empty log, and
 * Touchable places objects whose probes write into that log. Tests step once before sending input,
 * so that the objects are already running when it arrives, and then compare the log, a hit test
 * result or what a handler collected. The order of entries matters as much as their number.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.Engine.Tests;

public class TouchTests
{
    /// <summary>
    /// The caller takes over the host and has to dispose it, hence the using declaration right
    /// after each call.
    /// </summary>
    private static (Engine.Hosting.HeadlessHost, List<string>) Stage()
    {
        var host = TestScene.NewHost();
        TestScene.AddCamera(host.Runtime);
        return (host, new List<string>());
    }

    /// <summary>
    /// The default area is 2 × 2 world units. The renderer is there for its sorting order, which
    /// settles ties between areas at the same depth.
    /// </summary>
    private static GameObject Touchable(string name, Vector3 at, List<string> log, Vector2? size = null, int order = 0)
    {
        var go = new GameObject(name) { LocalPosition = at };
        go.AddComponent(new Probe(name, log));
        go.AddComponent(new TouchArea2D { Size = size ?? new Vector2(2, 2) });
        SpriteRenderer r = go.AddComponent<SpriteRenderer>();
        r.Sprite = TestScene.Solid(200, 200, Color.White);
        r.SortingOrder = order;
        return go;
    }

    [Fact]
    public void APressAndReleaseInsideOneFrameStillMakeATap()
    {
        (var host, List<string> log) = Stage();
        using var _ = host;
        Touchable("paw", Vector3.Zero, log);
        host.Step();
        // Drops what the probe wrote on its first frame, so the comparison below sees the tap's
        // frame alone.
        log.Clear();
        host.Tap(270, 480); // the centre of a 540×960 screen is world (0, 0)
        Assert.Equal(new[] { "paw.TouchDown", "paw.TouchUp", "paw.Update" }, log);
    }

    [Fact]
    public void TheTouchGoesToTheNearestAreaThenToTheOneDrawnInFront()
    {
        (var host, List<string> log) = Stage();
        using var _ = host;
        Touchable("far", new Vector3(0, 0, 5), log);
        Touchable("near", new Vector3(0.5f, 0, 1), log);
        Touchable("frontTie", new Vector3(-0.5f, 0, 3), log, order: 2);
        Touchable("backTie", new Vector3(-0.5f, 0, 3), log, order: 1);
        host.Step();
        // All four areas cover world (0, 0), so depth decides: z 1 comes before 3, 3 and 5.
        Assert.Equal("near", host.Runtime.Touch.HitTest(new Vector2(270, 480))!.GameObject.Name);
        // Left of "near": the two at z 3 overlap "far"; the one drawn in front wins the tie.
        Assert.Equal("frontTie", host.Runtime.Touch.HitTest(new Vector2(270 - 60, 480))!.GameObject.Name);
        // Outside every area.
        Assert.Null(host.Runtime.Touch.HitTest(new Vector2(10, 950)));
    }

    [Fact]
    public void TheTouchedObjectHearsEveryFrameWhileHeldAndTheReleaseAnywhere()
    {
        (var host, List<string> log) = Stage();
        using var _ = host;
        GameObject paw = Touchable("paw", Vector3.Zero, log);
        var areaEvents = new List<string>();
        TouchArea2D area = paw.GetComponent<TouchArea2D>()!;
        area.TouchDown += () => areaEvents.Add($"down at {host.Runtime.Input.PointerPosition}");
        area.TouchUp += () => areaEvents.Add($"up at {host.Runtime.Input.PointerPosition}");
        host.Step();
        log.Clear();
        // The drag ends well outside the 2 × 2 area, yet the release must still go to the object
        // that took the press.
        host.Drag(new Vector2(270, 480), new Vector2(500, 900), frames: 3);
        Assert.Equal(1, log.Count(l => l == "paw.TouchDown"));
        Assert.Equal(3, log.Count(l => l == "paw.TouchDrag"));
        Assert.Equal(1, log.Count(l => l == "paw.TouchUp"));
        // Handlers read the pointer where the event really happened.
        Assert.Equal(new[] { "down at {X:270 Y:480}", "up at {X:500 Y:900}" }, areaEvents);
    }

    [Fact]
    public void KeysAndTypedTextKeepEveryPressInOrder()
    {
        (var host, List<string> _) = Stage();
        using var __ = host;
        Runtime rt = host.Runtime;
        string typed = string.Empty;
        bool back = false;
        var keys = new List<Keys>();
        rt.Input.EventRaised += e =>
        {
            if (e.Kind == InputEventKind.KeyDown)
            {
                keys.Add(e.Key);
            }
        };
        var watcher = new GameObject("watcher").AddComponent(new Probe("w", new List<string>()));
        // Typed text is added up every frame, so a character that lingered in TypedText into a
        // second frame would show up twice.
        watcher.OnUpdate = () =>
        {
            typed += rt.Input.TypedText;
            back |= rt.Input.BackPressed;
        };
        host.Step();
        // Six characters go in and four come out: backspace and escape are control characters,
        // while the quote and the Hangul syllable are text.
        foreach (char c in "a\"b\b\u001b현")
        {
            rt.Input.Push(InputEvent.Typed(c));
        }
        // Two presses with no release between them must count as two, and neither adds a letter to
        // the typed text.
        rt.Input.Push(InputEvent.KeyPress(Keys.A));
        rt.Input.Push(InputEvent.KeyPress(Keys.A));
        host.PressKey(Keys.Escape);
        Assert.Equal("a\"b현", typed);
        Assert.True(back);
        Assert.Equal(new[] { Keys.A, Keys.A, Keys.Escape }, keys);
    }

    [Fact]
    public void InterfaceHitTestsAnswerWhetherAWidgetIsUnderThePoint()
    {
        (var host, List<string> _) = Stage();
        using var __ = host;
        // With no hit test registered the answer is false; after that the registered test decides
        // by the point it is given.
        Assert.False(host.Runtime.Input.IsPointerOverUi(new Vector2(10, 900)));
        host.Runtime.Input.UiHitTests.Add(p => p.Y > 800);
        Assert.True(host.Runtime.Input.IsPointerOverUi(new Vector2(10, 900)));
        Assert.False(host.Runtime.Input.IsPointerOverUi(new Vector2(10, 100)));
    }
}
