namespace TavrinDressUp.Engine.Rendering;

/// <summary>
/// The named sorting layers, from the back to the front. "Default" always exists; a name that
/// was never defined sorts as "Default".
/// </summary>
public sealed class SortingLayers
{
    public const string DEFAULT = "Default";

    private readonly List<string> names = new() { DEFAULT };
    private readonly Dictionary<string, int> indices = new(StringComparer.Ordinal) { [DEFAULT] = 0 };

    public IReadOnlyList<string> Names => names;

    /// <summary>Replaces the layers with these, back to front; "Default" is added at the back when missing.</summary>
    public void Define(IEnumerable<string> backToFront)
    {
        names.Clear();
        indices.Clear();
        foreach (string name in backToFront)
        {
            if (indices.ContainsKey(name))
            {
                throw new ArgumentException($"The sorting layer \"{name}\" is named twice.");
            }
            indices[name] = names.Count;
            names.Add(name);
        }
        if (!indices.ContainsKey(DEFAULT))
        {
            names.Insert(0, DEFAULT);
            for (int i = 0; i < names.Count; i++)
            {
                indices[names[i]] = i;
            }
        }
    }

    public bool Contains(string name) => indices.ContainsKey(name);

    public int IndexOf(string? name) => name != null && indices.TryGetValue(name, out int i) ? i : indices[DEFAULT];
}
