using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>
/// Puts what a camera sees in drawing order, back to front. At each level (the whole scene, or
/// the inside of one sorting group) the items are renderers and nested sorting groups, ordered by
/// sorting layer, then order in layer, then depth (a larger z is farther and drawn first), then
/// their place in the scene tree. A sorting group draws everything under it together.
/// </summary>
/// <remarks>
/// The order is worked out anew every frame for every camera. An instance keeps the tree's nodes
/// and the list it fills from one build to the next, so that a frame makes no garbage here; the
/// nodes let go of what they held as soon as the list is filled.
/// </remarks>
public sealed class DrawList
{
    // Every node ever needed, the root first; the first `used` of them make up the present tree.
    private readonly List<Node> nodes = new();
    private int used;
    private readonly List<Renderer> ordered = new();

    /// <summary>A new list in drawing order, for a caller that keeps it.</summary>
    public static List<Renderer> Build(Runtime runtime, Camera? camera) => new(new DrawList().Fill(runtime, camera));

    /// <summary>
    /// What the camera (or, with none, every camera) draws, in drawing order. The list is this
    /// instance's own: the next call refills it.
    /// </summary>
    public IReadOnlyList<Renderer> Fill(Runtime runtime, Camera? camera)
    {
        ordered.Clear();
        used = 0;
        try
        {
            Node root = NewNode(null, null, 0, 0);
            int traversal = 0;
            // The persistent scene's objects first, then the active scene's, as AllRoots has them.
            VisitRoots(runtime.Scenes.PersistentScene.Roots, root, camera, ref traversal);
            VisitRoots(runtime.Scenes.ActiveScene.Roots, root, camera, ref traversal);
            root.Flatten(runtime.SortingLayers, ordered);
        }
        finally
        {
            // Even after a throw, so that the next build starts from empty nodes.
            for (int i = 0; i < used; i++)
            {
                nodes[i].Release();
            }
            used = 0;
        }
        return ordered;
    }

    private Node NewNode(SortingGroup? group, Renderer? renderer, int traversal, float depth)
    {
        if (used == nodes.Count)
        {
            nodes.Add(new Node());
        }
        Node node = nodes[used++];
        node.Set(group, renderer, traversal, depth);
        return node;
    }

    private void VisitRoots(IReadOnlyList<GameObject> roots, Node root, Camera? camera, ref int traversal)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], root, camera, ref traversal);
        }
    }

    private void Visit(GameObject o, Node parentNode, Camera? camera, ref int traversal)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return;
        }
        Node node = parentNode;
        SortingGroup? group = o.GetComponent<SortingGroup>();
        if (group is { Enabled: true })
        {
            node = NewNode(group, null, traversal++, o.Position.Z);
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
                    node.Children.Add(NewNode(null, r, traversal++, o.Position.Z));
                }
            }
        }
        IReadOnlyList<GameObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], node, camera, ref traversal);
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
        public SortingGroup? Group { get; private set; }

        public Renderer? Renderer { get; private set; }

        public int Traversal { get; private set; }

        public float Depth { get; private set; }

        // Made on first use: most nodes are renderers and never have children. Once made it is
        // kept, emptied, for the node's next use.
        public List<Node> Children => children ??= new List<Node>();

        private List<Node>? children;

        public bool IsEmpty => children == null || children.Count == 0;

        private ISortable? Sortable => (ISortable?)Group ?? Renderer;

        public void Set(SortingGroup? group, Renderer? renderer, int traversal, float depth)
        {
            Group = group;
            Renderer = renderer;
            Traversal = traversal;
            Depth = depth;
        }

        /// <summary>Forgets this build's tree, so that nothing drawn stays referenced.</summary>
        public void Release()
        {
            Group = null;
            Renderer = null;
            children?.Clear();
        }

        public void Flatten(SortingLayers layers, List<Renderer> output)
        {
            if (Renderer != null)
            {
                output.Add(Renderer);
                return;
            }
            if (children == null)
            {
                return;
            }
            foreach (Node n in children)
            {
                n.layerIndex = layers.IndexOf(n.Sortable!.SortingLayerName);
                n.order = n.Sortable!.SortingOrder;
            }
            // The traversal number breaks every tie, so the order is total and a plain sort keeps it.
            children.Sort(compare);
            foreach (Node n in children)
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
