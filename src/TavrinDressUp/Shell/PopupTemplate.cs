using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Shell;

/// <summary>
/// A popup's template, loaded by path on first use and kept for the rest of the run, and the one
/// way every popup is placed: a fresh copy as the last child of the screen object it opens over.
/// </summary>
public sealed class PopupTemplate
{
    private readonly string path;
    private Template? template;

    public PopupTemplate(string path) => this.path = path;

    public string Path => path;

    /// <summary>Makes a copy over the parent and returns its controller.</summary>
    public T Show<T>(GameObject parent) where T : class
    {
        // Each run (and each test host) has its own registry; a template of another run is stale.
        if (template == null || !ReferenceEquals(template, parent.Runtime.Templates.Load(path)))
        {
            template = parent.Runtime.Templates.Load(path)
                ?? throw new InvalidOperationException($"The popup template \"{path}\" is not registered.");
        }
        GameObject copy = template.Instantiate(parent);
        return copy.GetComponent<T>()
            ?? throw new InvalidOperationException($"The popup template \"{path}\" has no {typeof(T).Name}.");
    }
}
