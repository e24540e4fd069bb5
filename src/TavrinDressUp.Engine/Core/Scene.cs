/*
 * Keeps one scene's roots in an ordered list, which scene loading walks as a copy to destroy them.
 */
namespace TavrinDressUp.Engine.Core;

/// <summary>A named set of root objects. Loading another scene destroys this one's objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject root) => roots.Add(root);

    internal void RemoveRoot(GameObject root) => roots.Remove(root);

    internal int IndexOfRoot(GameObject root) => roots.IndexOf(root);

    internal void MoveRoot(GameObject root, int index)
    {
        roots.Remove(root);
        // The index counts places after the removal: of three roots, 9 clamps to 2, the end.
        roots.Insert(Math.Clamp(index, 0, roots.Count), root);
    }

    /// <summary>
    /// Children are not searched; among equal names the earliest root wins.
    /// </summary>
    public GameObject? FindRoot(string name) => roots.FirstOrDefault(r => r.Name == name);

    public override string ToString() => Name;
}
