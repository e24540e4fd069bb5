using TavrinDressUp.Engine.Hosting;

namespace TavrinDressUp.StageScene;

/// <summary>
/// The dress-up stage in a real window: builds it over the data folder it is given (the
/// shipped catalog is copied there), dresses the cat, drags the hat and then the glasses onto
/// the bin with the real X pointer, saves what the window showed at each point as PNG files and
/// a report of the stage in the output folder, and exits.
/// </summary>
public static class Program
{
    public const string TITLE = "Tavrin stage scene";
    public const int WIDTH = 540;
    public const int HEIGHT = 960;

    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "still")
        {
            return StillScene.Run(Path.GetFullPath(args[1]), Path.GetFullPath(args[2]));
        }
        if (args.Length == 3 && args[0] == "resize")
        {
            return ResizeScene.Run(Path.GetFullPath(args[1]), Path.GetFullPath(args[2]));
        }
        if (args.Length != 2)
        {
            Console.Error.WriteLine("Usage: TavrinDressUp.StageScene OUTPUT_DIR DATA_DIR");
            return 2;
        }
        string output = Path.GetFullPath(args[0]);
        string data = Path.GetFullPath(args[1]);
        Directory.CreateDirectory(output);
        Directory.CreateDirectory(data);
        StageScript? script = null;
        using var host = new WindowHost(new WindowHostOptions { Title = TITLE, Width = WIDTH, Height = HEIGHT, IsResizable = false },
            runtime => script = new StageScript(runtime, output, data));
        host.FrameDrawn += h => script?.OnFrameDrawn(h);
        host.Run();
        if (script == null || script.Failure != null)
        {
            Console.Error.WriteLine(script?.Failure ?? "The scene never started.");
            return 1;
        }
        return 0;
    }
}
