/*
 * Checks the arguments, then sends control one of two ways. Five of the scenes have a Run of their
 * own, which opens its window and gives the exit code. The other three differ only in their build
 * callback and in what they save, so they share the window opened in Main: its FrameDrawn handler
 * counts frames, saves the pictures at the chosen one and ends the loop. Bad arguments give exit
 * code 2 before any folder is made.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.WindowScenes;

/// <summary>
/// Draws one scene in a real window, saves what the window showed (and off-screen captures) as
/// PNG files in the folder it is given, and exits: "layers", "widgets", "covered", "released", "ahead", "shared", "resting" or "glyphs".
/// </summary>
public static class Program
{
    public const int FRAMES_BEFORE_CAPTURE = 5;

    public static int Main(string[] args)
    {
        string[] scenes = ["layers", "widgets", "covered", "released", "ahead", "shared", "resting", "glyphs"];
        if (args.Length != 2 || !scenes.Contains(args[0]))
        {
            Console.Error.WriteLine("Usage: TavrinDressUp.WindowScenes " + string.Join('|', scenes) + " OUTPUT_DIR");
            return 2;
        }
        string output = args[1];
        Directory.CreateDirectory(output);
        if (args[0] == "released")
        {
            return Released.Run(output);
        }
        if (args[0] == "ahead")
        {
            return Ahead.Run(output);
        }
        if (args[0] == "shared")
        {
            return Shared.Run(output);
        }
        if (args[0] == "resting")
        {
            return Resting.Run(output);
        }
        if (args[0] == "glyphs")
        {
            return Glyphs.Run(output);
        }
        // Only "layers", "covered" and "widgets" get this far, so a name that is neither of the
        // first two means the widgets.
        bool isLayers = args[0] == "layers";
        bool isCovered = args[0] == "covered";
        int frames = 0;
        using var host = new WindowHost(new WindowHostOptions { Title = "Window scene " + args[0], Width = 540, Height = 960 }, isLayers ? Layers.Build : isCovered ? Covered.Build : Widgets.Build);
        host.FrameDrawn += h =>
        {
            // Frames one to four are passed over, and a frame drawn after the fifth saves nothing
            // again.
            if (++frames != FRAMES_BEFORE_CAPTURE)
            {
                return;
            }
            byte[] frame = h.SceneRenderer.ReadBackBufferRgb(out int width, out int height);
            PngEncoder.SaveRgb(Path.Combine(output, "frame.png"), frame, width, height);
            if (isLayers || isCovered)
            {
                // Half the window's size each way, so the capture keeps the window's 9:16 shape.
                PngEncoder.SaveRgb(Path.Combine(output, "capture.png"), h.Runtime.MainCamera!.RenderToRgb(270, 480), 270, 480);
                if (isLayers)
                {
                    SaveReadAsRgba(h, output);
                }
            }
            else
            {
                PngEncoder.SaveRgb(Path.Combine(output, "large.png"), h.SceneRenderer.RenderFrameToRgb(1080, 1920), 1080, 1920);
            }
            h.Exit();
        };
        host.Run();
        return 0;
    }

    // The same capture read into a buffer of the caller's, and the managed bytes
    // that making the grabber, drawing and reading took: the reader's own buffer is the only big one.
    private static void SaveReadAsRgba(WindowHost host, string output)
    {
        var pixels = new Color[270 * 480];
        Camera camera = host.Runtime.MainCamera!;
        // The counter covers this thread alone. The pixel array is made before it is read and the
        // RGB copy after the second reading, so neither is counted; disposing the grabber is.
        long before = GC.GetAllocatedBytesForCurrentThread();
        using (var grabber = new CameraGrabber(host.SceneRenderer, 270, 480))
        {
            grabber.Draw(camera);
            grabber.ReadPixels(pixels);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        byte[] rgb = new byte[270 * 480 * 3];
        // Alpha is dropped: pixel i fills bytes 3i to 3i + 2.
        for (int i = 0; i < 270 * 480; i++)
        {
            rgb[i * 3] = pixels[i].R;
            rgb[i * 3 + 1] = pixels[i].G;
            rgb[i * 3 + 2] = pixels[i].B;
        }
        PngEncoder.SaveRgb(Path.Combine(output, "capture-kept.png"), rgb, 270, 480);
        File.WriteAllText(Path.Combine(output, "kept-allocated.txt"), allocated.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
