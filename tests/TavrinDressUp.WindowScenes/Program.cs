using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.WindowScenes;

/// <summary>
/// Draws one scene in a real window, saves what the window showed (and off-screen captures) as
/// PNG files in the folder it is given, and exits: "layers", "widgets", "covered", "released", "shared" or "resting".
/// </summary>
public static class Program
{
    public const int FRAMES_BEFORE_CAPTURE = 5;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || (args[0] != "layers" && args[0] != "widgets" && args[0] != "covered" && args[0] != "released" && args[0] != "shared" && args[0] != "resting"))
        {
            Console.Error.WriteLine("Usage: TavrinDressUp.WindowScenes layers|widgets|covered|released|shared|resting OUTPUT_DIR");
            return 2;
        }
        string output = args[1];
        Directory.CreateDirectory(output);
        if (args[0] == "released")
        {
            return Released.Run(output);
        }
        if (args[0] == "shared")
        {
            return Shared.Run(output);
        }
        if (args[0] == "resting")
        {
            return Resting.Run(output);
        }
        bool isLayers = args[0] == "layers";
        bool isCovered = args[0] == "covered";
        int frames = 0;
        using var host = new WindowHost(new WindowHostOptions { Title = "Window scene " + args[0], Width = 540, Height = 960 }, isLayers ? Layers.Build : isCovered ? Covered.Build : Widgets.Build);
        host.FrameDrawn += h =>
        {
            if (++frames != FRAMES_BEFORE_CAPTURE)
            {
                return;
            }
            byte[] frame = h.SceneRenderer.ReadBackBufferRgb(out int width, out int height);
            PngEncoder.SaveRgb(Path.Combine(output, "frame.png"), frame, width, height);
            if (isLayers || isCovered)
            {
                PngEncoder.SaveRgb(Path.Combine(output, "capture.png"), h.Runtime.MainCamera!.RenderToRgb(270, 480), 270, 480);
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
}
