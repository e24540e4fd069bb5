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
        int traversal = 0;
        foreach (GameObject top in runtime.Scenes.AllRoots())
        {
            Visit(top, root, runtime, camera, ref traversal);
        }
        var ordered = new List<Renderer>();
        root.Flatten(runtime.SortingLayers, ordered);
        return ordered;
    }

    private static void Visit(GameObject o, Node parentNode, Runtime runtime, Camera? camera, ref int traversal)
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
            parentNode.Children.Add(node);
        }
        // Index loops: this runs for every object every frame, and the list interfaces'
        // enumerators would each be an allocation.
        if (camera == null || camera.Draws(o))
        {
            IReadOnlyList<Component> components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Renderer r && r.IsVisible && r.IsDrawnByCameras)
                {
                    node.Children.Add(new Node(null, r, traversal++) { Depth = o.Position.Z });
                }
            }
        }
        IReadOnlyList<GameObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], node, runtime, camera, ref traversal);
        }
        // A group with nothing to draw under it (most of the stage's layer holders) is dropped
        // at once; it is still the last entry of its parent, since its own tree went into it.
        if (node != parentNode && node.IsEmpty)
        {
            parentNode.Children.RemoveAt(parentNode.Children.Count - 1);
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

        // Made on first use: most nodes are renderers and never have children.
        public List<Node> Children => children ??= new List<Node>();

        private List<Node>? children;

        public bool IsEmpty => children == null || children.Count == 0;

        private ISortable? Sortable => (ISortable?)Group ?? Renderer;

        public void Flatten(SortingLayers layers, List<Renderer> output)
        {
            if (Renderer != null)
            {
                output.Add(Renderer);
                return;
            }
            foreach (Node n in Children)
            {
                n.layerIndex = layers.IndexOf(n.Sortable!.SortingLayerName);
                n.order = n.Sortable!.SortingOrder;
            }
            // The traversal number breaks every tie, so the order is total and a plain sort keeps it.
            Children.Sort(compare);
            foreach (Node n in Children)
            {
                n.Flatten(layers, output);
            }
        }

        private int layerIndex;
        private int order;

        private static readonly Comparison<Node> compare = (a, b) =>
        {
            int c = a.layerIndex.CompareTo(b.layerIndex);
            if (c != 0)
            {
                return c;
            }
            c = a.order.CompareTo(b.order);
            if (c != 0)
            {
                return c;
            }
            c = b.Depth.CompareTo(a.Depth);
            return c != 0 ? c : a.Traversal.CompareTo(b.Traversal);
        };
    }
}
