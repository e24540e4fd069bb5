using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.Resources;

/// <summary>A saved object tree by path ("Prefabs/AlertView"); each copy is built fresh.</summary>
public sealed class Template
{
    private readonly Runtime runtime;
    private readonly Func<GameObject> builder;

    internal Template(Runtime runtime, string path, Func<GameObject> builder)
    {
        this.runtime = runtime;
        Path = path;
        this.builder = builder;
    }

    public string Path { get; }

    /// <summary>
    /// Builds a copy and places it as the last child of the parent (or as a root). Its
    /// behaviours are created once the whole copy stands.
    /// </summary>
    public GameObject Instantiate(GameObject? parent = null) => runtime.Build(() =>
    {
        GameObject copy = builder();
        if (parent != null)
        {
            copy.SetParent(parent);
        }
        return copy;
    });
}
