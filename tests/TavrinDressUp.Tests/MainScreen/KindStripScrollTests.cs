using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>
/// The kind strip is wider than the window: a drag along it (or the wheel) must bring the kinds
/// at its far end into view, and a drag across it must not move it up or down.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class KindStripScrollTests
{
    // The strip's middle row in the 540×960 headless screen (y counted from the bottom).
    private const float STRIP_Y = 960 - 627;

    [Fact]
    public void DraggingTheStripLeftBringsItsLastKindsIntoViewAndDraggingAcrossItMovesNothing()
    {
        using var rig = new MainScreenRig();
        RectTransform content = rig.Kinds.GameObject.GetComponent<RectTransform>()!;
        ScrollRect strip = content.GameObject.Parent!.GetComponent<ScrollRect>()!;
        Assert.Equal(0, strip.HorizontalNormalizedPosition);

        // 230 window pixels are 460 canvas units; held still before the release, so it hardly glides.
        rig.Host.PointerMove(500, STRIP_Y);
        rig.Host.PointerDown(500, STRIP_Y);
        for (int i = 1; i <= 10; i++)
        {
            rig.Host.PointerMove(500 - 23 * i, STRIP_Y + 8 * i);
            rig.Host.Step();
        }
        rig.Host.Step(30);
        rig.Host.PointerUp(270, STRIP_Y + 80);
        rig.Host.Step(60);
        Assert.Equal(0, content.AnchoredPosition.Y);
        Assert.InRange(content.AnchoredPosition.X, -460 - 30, -460 + 10);

        // Three long drags reach the far end, where the spring holds the strip.
        for (int i = 0; i < 3; i++)
        {
            rig.Host.Drag(new Vector2(520, STRIP_Y), new Vector2(20, STRIP_Y), frames: 10);
            rig.Host.Step(60);
        }
        Assert.Equal(1, strip.HorizontalNormalizedPosition, 3);

        rig.Host.Wheel(3, new Vector2(270, STRIP_Y));
        rig.Host.Step();
        Assert.InRange(strip.HorizontalNormalizedPosition, 0.5f, 0.99f);
    }
}
