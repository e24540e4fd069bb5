using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Text;

namespace TavrinDressUp.Engine.Hosting;

/// <summary>
/// Runs the same scene code as the window, without a window: frames are stepped by hand with a
/// fixed duration, and input is whatever the test pushes. Nothing is drawn, but the drawing order
/// is worked out each frame as the window would, so touches land where they would on screen.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(string? assetsRoot = null, Point? screenSize = null, float frameDuration = 1f / 60f, bool loadFonts = false)
    {
        Runtime = new Runtime(assetsRoot ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        Runtime.ScreenSize = screenSize ?? new Point(540, 960);
        FrameDuration = frameDuration;
        Clipboard.IsWindowed = false;
        if (loadFonts)
        {
            Runtime.Services.Set(FontLibrary.LoadFolder(Runtime.Resources.FullPath("fonts")));
        }
    }

    public Runtime Runtime { get; }

    public float FrameDuration { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.BeginFrame(FrameDuration);
            Runtime.RecordDrawOrder(DrawList.Build(Runtime, Runtime.MainCamera));
            Runtime.EndFrame();
        }
    }

    public void RunSeconds(float seconds) => Step(Math.Max(1, (int)Math.Ceiling(seconds / FrameDuration - 1e-6)));

    /// <summary>Steps until the condition holds; false if it did not within the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    /// <summary>How long <see cref="WaitFor"/> waits on the wall clock unless told otherwise.</summary>
    public static readonly TimeSpan waitLimit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Steps frames until the condition holds, for work done on a worker (a file read, a decode,
    /// a GIF): headless frames take no time, so no number of them is sure to outlast it on a
    /// loaded machine, and the wait is on the wall clock instead. False if the time ran out.
    /// </summary>
    public bool WaitFor(Func<bool> condition, TimeSpan? limit = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        TimeSpan until = limit ?? waitLimit;
        while (!condition())
        {
            if (clock.Elapsed > until)
            {
                return false;
            }
            Step();
            Thread.Sleep(1);
        }
        return true;
    }

    // ---- input, as a player would give it ----

    public void PointerDown(float x, float y) => Runtime.Input.Push(InputEvent.Down(x, y));

    public void PointerMove(float x, float y) => Runtime.Input.Push(InputEvent.Move(x, y));

    public void PointerUp(float x, float y) => Runtime.Input.Push(InputEvent.Up(x, y));

    /// <summary>A press and release inside one frame, then that frame.</summary>
    public void Tap(float x, float y)
    {
        PointerMove(x, y);
        PointerDown(x, y);
        PointerUp(x, y);
        Step();
    }

    /// <summary>Presses at one point, moves to another over some frames, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerMove(from.X, from.Y);
        PointerDown(from.X, from.Y);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / (float)frames);
            PointerMove(p.X, p.Y);
            Step();
        }
        PointerUp(to.X, to.Y);
        Step();
    }

    public void PressKey(Keys key)
    {
        Runtime.Input.Push(InputEvent.KeyPress(key));
        if (key == Keys.Escape)
        {
            Runtime.Input.Push(InputEvent.BackKey());
        }
        Step();
    }

    /// <summary>Presses a key while a modifier (Control, Shift) is held, as a player does for Ctrl+V.</summary>
    public void PressKeyWith(Keys modifier, Keys key)
    {
        Runtime.Input.Push(InputEvent.KeyPress(modifier));
        Runtime.Input.Push(InputEvent.KeyPress(key));
        Runtime.Input.Push(InputEvent.KeyRelease(key));
        Runtime.Input.Push(InputEvent.KeyRelease(modifier));
        Step();
    }

    public void Type(string text)
    {
        foreach (char c in text)
        {
            Runtime.Input.Push(InputEvent.Typed(c));
        }
        Step();
    }

    public void Wheel(float delta, Vector2 at)
    {
        Runtime.Input.Push(InputEvent.Wheel(delta, at));
        Step();
    }

    /// <summary>Where a world point appears on the screen, through the main camera.</summary>
    public Vector2 ToScreen(Vector3 world) => Runtime.MainCamera?.WorldToScreen(world)
        ?? throw new InvalidOperationException("The scene has no camera.");

    public void Dispose()
    {
        Runtime.NotifyQuitting();
        Runtime.Services.Get<FontLibrary>()?.Dispose();
        Runtime.ClearCurrent(Runtime);
    }
}
