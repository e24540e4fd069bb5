/*
 * Checks UI layout, input routing and draw order by building small scenes on a headless host and
 * reading the results back. Each test creates its host before any game object, since the objects
 * are built without being handed a runtime. It then steps a frame so that layout and sprites
 * settle, feeds in pointer events in screen pixels, and compares sizes, sprites or tap counts.
 * Positions given to Box are in canvas units, so on the 540 by 960 screen the tests halve them to
 * find the pixel to tap.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Engine.Tests;

public class UiTests
{
    /// <summary>
    /// Builds a child whose rectangle follows the anchors. With equal anchors the size is the box's
    /// own size; with anchors apart it is added to the span between them, so a negative value
    /// insets the box. The image gives the box something for a press to hit.
    /// </summary>
    internal static GameObject Box(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, bool isImage = true)
    {
        var go = new GameObject(name, parent);
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.Anchor(anchorMin, anchorMax);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        if (isImage)
        {
            go.AddComponent<Image>();
        }
        return go;
    }

    /// <summary>
    /// Sets no render mode, so the tests using it rely on a new canvas filling the screen.
    /// </summary>
    internal static Canvas ScreenCanvas(string name = "Canvas") => new GameObject(name).AddComponent<Canvas>();

    /// <summary>
    /// The scale is the screen height over 1920, and the canvas width is the screen width divided
    /// by that scale: 1280 / 0.5 = 2560.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(1280, 960, 0.5f, 2560f, 1920f)] // a wider window: the canvas is wider, not smaller
    public void AScreenCanvasMatchesTheHeightOfTheDesign(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var host = new HeadlessHost(screenSize: new Point(width, height));
        Canvas canvas = ScreenCanvas();
        host.Step();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(canvasWidth, canvasHeight), canvas.RectTransform.Size);
        Assert.Equal(new Vector3(scale, scale, 1), canvas.GameObject.LocalScale);
    }

    [Fact]
    public void RectanglesFollowTheirAnchorsWhenTheScreenChanges()
    {
        using var host = TestScene.NewHost();
        Canvas canvas = ScreenCanvas();
        // A bar along the bottom, 300 units tall, 20 units in from each side.
        GameObject bar = Box(canvas.GameObject, "bar", new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(-40, 300));
        RectTransform rect = bar.GetComponent<RectTransform>()!;
        // With the pivot on the bottom edge, a position of zero rests the bar on the screen's
        // bottom and its 300 units all go upwards.
        rect.Pivot = new Vector2(0.5f, 0);
        // A button in the bar's top-right corner.
        GameObject corner = Box(bar, "corner", Vector2.One, Vector2.One, new Vector2(-60, -60), new Vector2(100, 100));
        host.Step();
        // The anchors span the full 1080 units and the size adds -40, which leaves 1040.
        Assert.Equal(new Vector2(1040, 300), rect.Size);
        // The first corner is the lower left one, here (475, 95).
        Vector3[] corners = corner.GetComponent<RectTransform>()!.GetWorldCorners();
        // In screen pixels (scale 0.5): the bar spans x 10..530; the corner box's centre is 60 units in from its top right.
        Assert.Equal(new Vector3(530 - 30 - 25, 150 - 30 - 25, 0), corners[0], new Vector3Comparer(1e-3f));

        // Only the width changes, so the scale stays 0.5 and the canvas becomes 2160 units wide.
        // The bar is then 2160 - 40 = 2120, and the corner box moves with the right edge.
        host.Runtime.ScreenSize = new Point(1080, 960);
        host.Step();
        Assert.Equal(new Vector2(2120, 300), rect.Size);
        Assert.Equal(1080 - 10 - 30 - 25, corner.GetComponent<RectTransform>()!.GetWorldCorners()[0].X, 3);
    }

    [Fact]
    public void APressGoesToTheTopmostWidgetAndTheStageOnlyGetsPressesNoWidgetTook()
    {
        using var host = TestScene.NewHost();
        TestScene.AddCamera(host.Runtime);
        var log = new List<string>();
        // A touchable part covering the whole stage.
        var part = new GameObject("part");
        part.AddComponent(new Probe("part", log));
        // The camera shows 50 pixels to a world unit, so 50 units reach well past the 540 by 960
        // screen.
        part.AddComponent(new TouchArea2D { Size = new Vector2(50, 50) });

        Canvas canvas = ScreenCanvas();
        // On screen this box spans x 170 to 370 and the next one x 270 to 370, so x 320 hits both
        // and x 220 only this one.
        GameObject under = Box(canvas.GameObject, "under", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        GameObject over = Box(canvas.GameObject, "over", new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 0), new Vector2(200, 200));
        Button underButton = under.AddComponent<Button>();
        Button overButton = over.AddComponent<Button>();
        underButton.OnClick.AddListener(() => log.Add("under"));
        overButton.OnClick.AddListener(() => log.Add("over"));
        GameObject label = Box(canvas.GameObject, "label", new Vector2(0.5f), new Vector2(0.5f), new Vector2(-150, 0), new Vector2(50, 50));
        label.GetComponent<Image>()!.RaycastTarget = false;
        host.Step();
        // Drops what the probe logged during the first step, leaving only the effects of the taps.
        log.Clear();

        host.Tap(270 + 50, 480); // over both: the later sibling is on top
        host.Tap(270 - 50, 480); // only the lower button
        host.Tap(270 - 75, 480); // a non-target image on top of the lower button: the button still gets it
        host.Tap(20, 900); // no widget: the stage
        // The probe also logs its updates, which depend on how many frames ran, so they are
        // filtered out.
        Assert.Equal(new[] { "over", "under", "under", "part.TouchDown", "part.TouchUp" }, log.Where(l => !l.EndsWith("Update", StringComparison.Ordinal)));
        Assert.True(host.Runtime.Input.IsPointerOverUi(new Vector2(270, 480)));
        Assert.False(host.Runtime.Input.IsPointerOverUi(new Vector2(20, 900)));
    }

    [Fact]
    public void AButtonTapsOnlyWhenPressedAndReleasedOnItAndShowsItsPressedPicture()
    {
        using var host = TestScene.NewHost();
        Canvas canvas = ScreenCanvas();
        GameObject go = Box(canvas.GameObject, "button", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var normal = TestScene.Solid(4, 4, Color.White, "n");
        var pressed = TestScene.Solid(4, 4, Color.Gray, "p");
        Image image = go.GetComponent<Image>()!;
        image.Sprite = normal;
        Button button = go.AddComponent<Button>();
        button.SetSprites(normal, pressed);
        int taps = 0;
        button.OnClick.AddListener(() => taps++);
        // Adding 10 rather than 1 tells the handlers apart: a total of 11 means each ran exactly
        // once.
        button.OnClick.AddListener(() => taps += 10);
        host.Step();

        host.PointerDown(270, 480);
        // Stepping between press and release lets the pressed picture be seen before the release
        // puts the normal one back.
        host.Step();
        Assert.Same(pressed, image.Sprite);
        // A drift of two pixels stays inside the button, which spans x 220 to 320, so it still
        // counts as a tap.
        host.PointerMove(272, 482);
        host.PointerUp(272, 482);
        host.Step();
        Assert.Same(normal, image.Sprite);
        Assert.Equal(11, taps); // both handlers, in order

        // Pressed on it, released off it: no tap.
        host.PointerDown(270, 480);
        host.PointerUp(20, 20);
        host.Step();
        Assert.Equal(11, taps);

        button.Interactable = false;
        host.Tap(270, 480);
        Assert.Equal(11, taps);
        // This button was given no greyed picture, so being disabled shows as a more transparent
        // tint.
        Assert.True(image.Color.A < 255);
    }

    [Fact]
    public void AButtonWithAGreyedPictureShowsItWhileItTakesNoTapsAndItsOwnPicturesAgainAfter()
    {
        using var host = TestScene.NewHost();
        Canvas canvas = ScreenCanvas();
        GameObject go = Box(canvas.GameObject, "button", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        Sprite normal = TestScene.Solid(4, 4, Color.White, "n"), pressed = TestScene.Solid(4, 4, Color.Gray, "p"), greyed = TestScene.Solid(4, 4, Color.DarkGray, "off");
        Image image = go.GetComponent<Image>()!;
        Button button = go.AddComponent<Button>();
        button.SetSprites(normal, pressed, greyed);
        int taps = 0;
        button.OnClick.AddListener(() => taps++);
        host.Step();

        button.Interactable = false;
        // The pointer is moved over the button first, so that a hover tint would show up in the
        // colour check below.
        host.PointerMove(270, 480);
        host.PointerDown(270, 480);
        host.Step();
        Assert.Same(greyed, image.Sprite);
        // Drawn as it is drawn: neither the grey tint nor the hover's.
        Assert.Equal(Color.White, image.Color);
        host.PointerUp(270, 480);
        host.Step();
        Assert.Equal(0, taps);

        button.Interactable = true;
        // No step comes before this check: the picture has to change as soon as the property is
        // set.
        Assert.Same(normal, image.Sprite);
        host.Tap(270, 480);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void TheOtherPressIsARightClickOrAPressHeldStillAndAHeldPressMakesNoTap()
    {
        using var host = TestScene.NewHost();
        Canvas canvas = ScreenCanvas();
        GameObject go = Box(canvas.GameObject, "cell", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var log = new List<string>();
        go.AddComponent<Button>().OnClick.AddListener(() => log.Add("tap"));
        go.AddComponent<ContextPress>().OnContextPress.AddListener(() => log.Add("other"));
        host.Step();

        host.Runtime.Input.Push(InputEvent.SecondaryClick(270, 480));
        host.Step();
        host.Runtime.Input.Push(InputEvent.SecondaryClick(20, 20)); // beside it: nothing
        host.Step();
        Assert.Equal(["other"], log);

        // Held still past the long press: the other press, once, and no tap at the release.
        host.PointerDown(270, 480);
        // Holding for twice the limit also shows that the other press doesn't repeat while the
        // pointer stays down.
        host.RunSeconds(ContextPress.LONG_PRESS_SECONDS * 2);
        host.PointerUp(270, 480);
        host.Step();
        Assert.Equal(["other", "other"], log);

        // A short press is a tap.
        host.PointerDown(270, 480);
        host.RunSeconds(ContextPress.LONG_PRESS_SECONDS / 2);
        host.PointerUp(270, 480);
        host.Step();
        Assert.Equal(["other", "other", "tap"], log);
    }

    [Fact]
    public void HiddenOrNonBlockingSubtreesTakeNoPresses()
    {
        using var host = TestScene.NewHost();
        Canvas canvas = ScreenCanvas();
        GameObject panel = Box(canvas.GameObject, "panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        int taps = 0;
        panel.AddComponent<Button>().OnClick.AddListener(() => taps++);
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        host.Step();
        group.BlocksRaycasts = false;
        host.Tap(270, 480);
        // Each block is lifted before the next is set, so every tap meets just one obstacle.
        group.BlocksRaycasts = true;
        group.Interactable = false;
        host.Tap(270, 480);
        group.Interactable = true;
        panel.SetActive(false);
        host.Tap(270, 480);
        panel.SetActive(true);
        // With nothing in the way the tap counts, which proves the earlier ones failed because of
        // the blocks and not the setup.
        host.Tap(270, 480);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void AWorldCanvasIsSortedAmongSpritesAndTouchedThroughTheCamera()
    {
        using var host = TestScene.NewHost();
        // Layers are listed from back to front.
        host.Runtime.SortingLayers.Define(new[] { "Default", "Front" });
        TestScene.AddCamera(host.Runtime);
        // At this scale 100 canvas units make one world unit, or 50 pixels.
        var holder = new GameObject("holder") { LocalScale = new Vector3(0.01f, 0.01f, 1) };
        Canvas canvas = holder.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortingOrder = 3;
        canvas.RectTransform.SizeDelta = new Vector2(540, 960);
        GameObject text = Box(holder, "text", new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 0), new Vector2(200, 100));
        int taps = 0;
        text.AddComponent<Button>().OnClick.AddListener(() => taps++);
        var root = new GameObject("root");
        SpriteRenderer back = TestScene.AddSprite(root, "back", TestScene.Solid(10, 10, Color.Red), Vector3.Zero, order: 2);
        // Its layer puts it after the canvas, whatever the sorting orders are.
        SpriteRenderer front = TestScene.AddSprite(root, "front", TestScene.Solid(10, 10, Color.Red), Vector3.Zero, "Front");
        host.Step();

        Assert.Equal(new Renderer[] { back, canvas, front }, DrawList.Build(host.Runtime, host.Runtime.MainCamera));
        // The text sits at world (1, 0): 50 pixels right of the screen's centre.
        host.Tap(270 + 50, 480);
        // The text spans x 270 to 370 on screen, so this tap misses it.
        host.Tap(270 - 50, 480);
        Assert.Equal(1, taps);
    }
}
