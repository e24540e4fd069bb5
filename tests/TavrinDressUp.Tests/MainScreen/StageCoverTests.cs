using TavrinDressUp.Engine.UI;
using TavrinDressUp.Layout;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>
/// How much of the stage the bottom panel tells the camera it hides (the strip the window does
/// not draw): all of its height while open, its sliver while shut, the browser alone while the
/// kind strip is hidden for a drag, and nothing once it is hidden or faded, so that no stage
/// goes missing where the panel does not paint.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class StageCoverTests
{
    private const float OPEN = MainScreenLayouts.BOTTOM_HEIGHT / 1920f;

    [Fact]
    public void TheCameraHearsThePanelsHeightOpenItsSliverShutAndNothingWhenItIsHiddenOrFaded()
    {
        using var rig = new MainScreenRig();
        Func<float> cover = rig.Main.mainCamera!.CoveredBelow!;
        Assert.Equal(OPEN, cover(), 3);

        rig.Main.ToggleBottom();
        Assert.True(rig.Host.RunUntil(() => UIInfo.isEndBottomAnim, 300));
        float shut = cover();
        Assert.InRange(shut, 0f, OPEN / 10);

        rig.Main.ToggleBottom();
        Assert.True(rig.Host.RunUntil(() => UIInfo.isEndBottomAnim, 300));
        Assert.Equal(OPEN, cover(), 3);

        // While a part is dragged the kind strip is hidden and the trash bin shows in its place:
        // only the item browser under it still covers the stage.
        Cat cat = rig.Host.Runtime.FindBehaviours<Cat>().Single();
        cat.goKindScrollViewBg!.SetActive(false);
        cat.goKindScrollView!.SetActive(false);
        Assert.Equal(MainScreenLayouts.ITEM_VIEW_HEIGHT / 1920f, cover(), 3);
        cat.goKindScrollViewBg.SetActive(true);
        cat.goKindScrollView.SetActive(true);
        Assert.Equal(OPEN, cover(), 3);

        CanvasGroup fade = rig.Main.goBottom!.Parent!.AddComponent<CanvasGroup>();
        fade.Alpha = 0.5f;
        Assert.Equal(0f, cover());
        fade.Alpha = 1f;
        rig.Main.goBottom.SetActive(false);
        Assert.Equal(0f, cover());
    }
}
