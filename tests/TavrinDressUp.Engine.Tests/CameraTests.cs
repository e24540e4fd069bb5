/*
 * Checks how screen pixels and world units map onto each other, how read pixels become RGB bytes,
 * and which camera the runtime calls main. The first two tests work on plain values without a
 * scene. The last one builds a headless host through TestScene, adds two cameras and follows the
 * runtime's choice as the main one moves and is hidden.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.Engine.Tests;

public class CameraTests
{
    [Theory]
    [InlineData(540, 960, 0f, 0f, 270f, 480f)]
    [InlineData(540, 960, 5.4f, -9.6f, 540f, 0f)] // the bottom-right corner of the 1080×1920 design canvas
    [InlineData(1080, 1920, -5.4f, 9.6f, 0f, 1920f)]
    [InlineData(1280, 960, -5.4f, 9.6f, 370f, 960f)] // a wider window shows more at the sides
    public void ScreenAndWorldMapOntoEachOther(int width, int height, float wx, float wy, float sx, float sy)
    {
        // The height sets the scale: 19.2 units on 960 pixels is 50 pixels a unit, with screen y
        // growing upwards from the bottom. World (5.4, -9.6) is then (270 + 270, 480 - 480) =
        // (540, 0), and at 1280 wide the centre moves to 640, so x = -5.4 lands on 370.
        var view = new CameraView(Vector2.Zero, 19.2f, new Point(width, height));
        Vector2 screen = view.WorldToScreen(new Vector3(wx, wy, 0));
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        Vector3 back = view.ScreenToWorld(new Vector2(sx, sy), 7);
        Assert.Equal(new Vector3(wx, wy, 7), back, new Vector3Comparer(1e-4f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(33)]
    [InlineData(518400)] // a GIF frame
    public void ReadPixelsBecomeRgbRowsWithoutAlphaIntoTheBufferHandedIn(int count)
    {
        var random = new Random(count);
        var pixels = new Color[count];
        for (int i = 0; i < count; i++)
        {
            pixels[i] = new Color((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        }
        // Filled with 7 so that bytes left unwritten in the reused buffer show up in the
        // comparison.
        byte[] reused = Enumerable.Repeat((byte)7, count * 3).ToArray();

        byte[] rgb = SceneRenderer.ToRgb(pixels, reused);

        Assert.Same(reused, rgb);
        byte[] expected = pixels.SelectMany(p => new[] { p.R, p.G, p.B }).ToArray();
        Assert.Equal(expected, rgb);
        Assert.Equal(expected, SceneRenderer.ToRgb(pixels, new byte[count * 3 + 1])); // the wrong size: a new buffer
    }

    [Fact]
    public void TheCameraFollowsItsObjectAndTheTaggedOneIsMain()
    {
        using var host = TestScene.NewHost();
        var other = new Core.GameObject("other").AddComponent<Camera>();
        Camera main = TestScene.AddCamera(host.Runtime);
        Assert.Same(main, host.Runtime.MainCamera);
        main.GameObject.LocalPosition = new Vector3(1, 2, -10);
        Assert.Equal(new Vector3(1, 2, 0), main.ScreenToWorld(new Vector2(270, 480)), new Vector3Comparer(1e-4f));
        // Hiding the main camera's object makes the runtime fall back to the remaining active
        // camera.
        main.GameObject.SetActive(false);
        Assert.Same(other, host.Runtime.MainCamera);
        Assert.Throws<InvalidOperationException>(() => main.RenderToRgb(10, 10)); // no device headless
    }
}
