using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.Resources;

/// <summary>Templates by path: a registry of builders, each call makes a fresh copy.</summary>
public sealed class TemplateRegistry
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    internal TemplateRegistry(Runtime runtime) => this.runtime = runtime;

    public void Register(string path, Func<GameObject> builder) => templates[path] = new Template(runtime, path, builder);

    /// <summary>The template under the path, or none.</summary>
    public Template? Load(string path) => templates.TryGetValue(path, out Template? t) ? t : null;

    public GameObject? Instantiate(string path, GameObject? parent = null) => Load(path)?.Instantiate(parent);
}
