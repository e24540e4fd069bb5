using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>
/// Puts what a camera sees in drawing order, back to front. At each level (the whole scene, or
/// the inside of one sorting group) the items are renderers and nested sorting groups, ordered by
/// sorting layer, then order in layer, then depth (a larger z is farther and drawn first), then
/// their place in the scene tree. A sorting group draws everything under it together.
/// </summary>
public static class DrawList
{
    public static List<Renderer> Build(Runtime runtime, Camera? camera)
    {
        var root = new Node(null, null, 0);
        var groups = new Dictionary<SortingGroup, Node>();
        int traversal = 0;
        foreach (GameObject top in runtime.Scenes.AllRoots())
        {
            Visit(top, root, runtime, camera, groups, ref traversal);
        }
        var ordered = new List<Renderer>();
        root.Flatten(runtime.SortingLayers, ordered);
        return ordered;
    }

    private static void Visit(GameObject o, Node parentNode, Runtime runtime, Camera? camera, Dictionary<SortingGroup, Node> groups, ref int traversal)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return;
        }
        Node node = parentNode;
        SortingGroup? group = o.GetComponent<SortingGroup>();
        if (group is { Enabled: true })
        {
            node = new Node(group, null, traversal++) { Depth = o.Position.Z };
            groups[group] = node;
            parentNode.Children.Add(node);
        }
        if (camera == null || camera.Draws(o))
        {
            foreach (Component c in o.Components)
            {
                if (c is Renderer r && r.IsVisible && r.IsDrawnByCameras)
                {
                    node.Children.Add(new Node(null, r, traversal++) { Depth = o.Position.Z });
                }
            }
        }
        foreach (GameObject child in o.Children)
        {
            Visit(child, node, runtime, camera, groups, ref traversal);
        }
    }

    private sealed class Node
    {
        public Node(SortingGroup? group, Renderer? renderer, int traversal)
        {
            Group = group;
            Renderer = renderer;
            Traversal = traversal;
        }

        public SortingGroup? Group { get; }

        public Renderer? Renderer { get; }

        public int Traversal { get; }

        public float Depth { get; init; }

        public List<Node> Children { get; } = new();

        private ISortable? Sortable => (ISortable?)Group ?? Renderer;

        public void Flatten(SortingLayers layers, List<Renderer> output)
        {
            if (Renderer != null)
            {
                output.Add(Renderer);
                return;
            }
            Node[] sorted = Children
                .OrderBy(n => layers.IndexOf(n.Sortable!.SortingLayerName))
                .ThenBy(n => n.Sortable!.SortingOrder)
                .ThenByDescending(n => n.Depth)
                .ThenBy(n => n.Traversal)
                .ToArray();
            foreach (Node n in sorted)
            {
                n.Flatten(layers, output);
            }
        }
    }
}
