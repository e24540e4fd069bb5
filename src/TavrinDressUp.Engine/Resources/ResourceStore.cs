using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Engine.Resources;

/// <summary>
/// Resources by path, such as "Dress/04_F/04_F_0012", looked up in the packaged assets folder.
/// A missing resource is none, never an error; a file that exists but cannot be read is logged
/// once and is none as well. Loaded resources are kept for the life of the runtime; the pixels
/// of a single picture live under the <see cref="Pictures"/> budget and may be let go and read
/// again, sprite sheets keep theirs.
/// </summary>
public sealed class ResourceStore
{
    private readonly Runtime runtime;
    private readonly Dictionary<(Type, string), object?> cache = new();
    private readonly Dictionary<Type, Func<string, object?>> loaders = new();

    internal ResourceStore(Runtime runtime, string assetsRoot)
    {
        this.runtime = runtime;
        AssetsRoot = assetsRoot;
        NativeHeap.ReturnLargeBlocks();
        RegisterLoader(LoadSingleSprite);
        RegisterLoader(path =>
        {
            string png = FullPath(path + ".png");
            string index = FullPath(path + ".json");
            return File.Exists(png) && File.Exists(index) ? SpriteSheet.Load(Path.GetFileName(path), png, index) : null;
        });
    }

    /// <summary>The budget of the pictures loaded from single files.</summary>
    public PictureBudget Pictures { get; } = new();

    /// <summary>The packaged assets folder.</summary>
    public string AssetsRoot { get; }

    public string FullPath(string relative) => Path.Combine(AssetsRoot, relative.Replace('\\', '/'));

    /// <summary>Teaches the store to load one type of resource from a path without extension.</summary>
    public void RegisterLoader<T>(Func<string, T?> loader) where T : class => loaders[typeof(T)] = loader;

    /// <summary>Puts a resource made in code under a path, ahead of any file.</summary>
    public void Add<T>(string path, T resource) where T : class => cache[(typeof(T), Normalize(path))] = resource;

    public T? Load<T>(string path) where T : class
    {
        string key = Normalize(path);
        if (cache.TryGetValue((typeof(T), key), out object? hit))
        {
            if (hit is Sprite { Texture: { } picture } && picture.Budget == Pictures)
            {
                // Asked for again, so about to be shown: a released picture starts coming back now.
                picture.ReadAhead();
                Pictures.Touch(picture);
            }
            return hit as T;
        }
        T? loaded = null;
        if (loaders.TryGetValue(typeof(T), out Func<string, object?>? loader) && IsSafe(key))
        {
            try
            {
                loaded = loader(key) as T;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or System.Text.Json.JsonException or KeyNotFoundException or ArgumentException)
            {
                Log.Info($"Resource {key} could not be read: {e.Message}");
            }
        }
        cache[(typeof(T), key)] = loaded;
        return loaded;
    }

    public Sprite? LoadSprite(string path) => Load<Sprite>(path);

    /// <summary>
    /// A picture of its own: path.png, with an optional path.meta.json beside it that gives the
    /// edges that keep their size when it stretches: {"border":[left, bottom, right, top]}.
    /// </summary>
    private Sprite? LoadSingleSprite(string path)
    {
        if (LoadFile(path, ".png", TextureData.Load) is not { } texture)
        {
            return null;
        }
        Pictures.Track(texture);
        var sprite = new Sprite(Path.GetFileName(path), texture);
        string meta = FullPath(path + ".meta.json");
        if (File.Exists(meta))
        {
            using System.Text.Json.JsonDocument doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(meta));
            if (doc.RootElement.TryGetProperty("border", out System.Text.Json.JsonElement b) && b.GetArrayLength() == 4)
            {
                sprite.Border = new Microsoft.Xna.Framework.Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            }
        }
        return sprite;
    }

    public SpriteSheet? LoadSpriteSheet(string path) => Load<SpriteSheet>(path);

    private T? LoadFile<T>(string path, string extension, Func<string, T> read) where T : class
    {
        string full = FullPath(path + extension);
        return File.Exists(full) ? read(full) : null;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    // A resource path names something inside the assets folder; one that climbs out of it is
    // simply not a resource.
    private static bool IsSafe(string path) => path.Length > 0 && !path.Split('/').Contains("..") && !Path.IsPathRooted(path);
}
