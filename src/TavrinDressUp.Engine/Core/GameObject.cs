/*
 * Keeps the scene tree, in which a living object is listed either by its parent or, as a root, by
 * a scene. Transform setters only mark matrices as stale; reading WorldMatrix rebuilds them on
 * demand, parents first. Visibility works the other way: SetActive and SetParent push a change
 * down the tree at once and tell the components. Objects and components are reported to the
 * Runtime as they come and go. Destroy unlinks the object first, then tears down its subtree from
 * the children up.
 */
using Microsoft.Xna.Framework;

namespace TavrinDressUp.Engine.Core;

/// <summary>
/// A scene object: a name and tag, a shown/hidden flag, a place in the tree (parent and ordered
/// children), a local position (z is depth: smaller is nearer the camera), a rotation about z in
/// degrees and a scale, and its components.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = new();
    private readonly List<Component> components = new();
    private GameObject? parent;
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    // The transform's matrices are kept between frames: drawing asks for world matrices many
    // times a frame, and each used to be worked out again up the whole chain of parents. The
    // world matrix is made again when the object's own transform changed, when its parent
    // changed, or when the parent's world matrix was made again since (its stamp moved on).
    private Matrix localMatrix;
    private Matrix worldMatrix;
    private bool isLocalDirty = true;
    private bool isWorldDirty = true;
    /// <summary>
    /// The parent that worldMatrix was built under, null for a root. Comparing it with the current
    /// parent reveals a move in the tree, so SetParent need not mark the matrix as stale.
    /// </summary>
    private GameObject? worldParent;
    private long worldParentStamp;
    private long worldStamp;

    private bool activeSelf = true;
    /// <summary>
    /// Cached result of activeSelf combined with the parent's own cached value. After construction
    /// it changes only in RefreshActiveInHierarchy, which also informs components and descendants.
    /// </summary>
    private bool activeInHierarchy;
    /// <summary>
    /// Set only while the object is a root. Under a parent it is null, and Scene climbs to the
    /// topmost object to find the answer.
    /// </summary>
    internal Scene? rootScene;

    public GameObject(string name = "GameObject", GameObject? parent = null)
        : this(Runtime.Current, name, parent)
    {
    }

    public GameObject(Runtime runtime, string name, GameObject? parent = null)
    {
        Runtime = runtime;
        Name = name;
        CreationIndex = runtime.NextCreationIndex();
        runtime.Register(this);
        if (parent != null)
        {
            if (parent.Runtime != runtime)
            {
                throw new InvalidOperationException("A scene object cannot have a parent from another runtime.");
            }
            this.parent = parent;
            parent.children.Add(this);
            // A new object is itself shown, so the parent's state alone decides. There are no
            // components to notify yet.
            activeInHierarchy = parent.activeInHierarchy;
        }
        else
        {
            rootScene = runtime.Scenes.ActiveScene;
            rootScene.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Object layer 0 to 31; a camera draws the layers of its culling mask.</summary>
    public int Layer { get; set; }

    public long CreationIndex { get; }

    public bool IsDestroyed { get; private set; }

    public GameObject? Parent => parent;

    public IReadOnlyList<GameObject> Children => children;

    public int ChildCount => children.Count;

    public GameObject GetChild(int index) => children[index];

    public IReadOnlyList<Component> Components => components;

    public Scene Scene => parent != null ? parent.Scene : rootScene!;

    // ---- visibility ----

    public bool ActiveSelf => activeSelf;

    /// <summary>Shown itself and every parent shown.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>
    /// Hiding or showing an object below a hidden parent only records the flag; the refresh then
    /// finds the effective state unchanged and notifies nobody.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        bool now = activeSelf && (parent == null || parent.activeInHierarchy);
        // Descendants depend on this value alone from above, so when it stays the same the whole
        // subtree can be skipped.
        if (now == activeInHierarchy)
        {
            return;
        }
        // Must be stored before the loops: components and children read it to work out their own
        // state.
        activeInHierarchy = now;
        // Copied, as is the child list below, because OnEnable and OnDisable handlers may add or
        // remove entries during the walk.
        foreach (Component component in components.ToArray())
        {
            component.OnActiveInHierarchyChanged();
        }
        foreach (GameObject child in children.ToArray())
        {
            child.RefreshActiveInHierarchy();
        }
    }

    // ---- hierarchy ----

    public int SiblingIndex
    {
        get => parent != null ? parent.children.IndexOf(this) : Scene.IndexOfRoot(this);
        set
        {
            if (parent != null)
            {
                // The index counts positions after the object has been taken out. With A, B, C,
                // moving A to 1 gives B, A, C; any value from 2 up, such as the int.MaxValue of
                // SetAsLastSibling, is clamped to 2 and gives B, C, A.
                parent.children.Remove(this);
                parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
            }
            else
            {
                Scene.MoveRoot(this, value);
            }
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>
    /// Moves the object under a new parent as its last child. With keepWorldPosition the world
    /// position, rotation and scale stay what they were; otherwise the local values are kept.
    /// </summary>
    public void SetParent(GameObject? newParent, bool keepWorldPosition = false)
    {
        ThrowIfDestroyed();
        // Staying under the same parent only changes the order. A null parent does not stop here
        // even for a root, which is then taken from its scene and added to the active one.
        if (newParent == parent && newParent != null)
        {
            SetAsLastSibling();
            return;
        }
        // The climb starts at the new parent itself, so an object cannot become its own parent
        // either. A cycle would make the recursive world getters run without end.
        for (GameObject? p = newParent; p != null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot put {Name} under its own child.");
            }
        }
        // Read before detaching, because all three are computed through the old chain of parents.
        Vector3 worldPos = Position;
        float worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        DetachFromParent();
        if (newParent != null)
        {
            parent = newParent;
            newParent.children.Add(this);
        }
        else
        {
            rootScene = Runtime.Scenes.ActiveScene;
            rootScene.AddRoot(this);
        }
        if (keepWorldPosition)
        {
            // These setters convert to local values through the parent assigned above. A world
            // rotation of 90 under a parent at 30 becomes a local 60.
            Position = worldPos;
            Rotation = worldRot;
            // LossyScale has no setter, so the division happens here: a world scale of 6 under a
            // parent scale of 2 gives a local 3.
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
        }
        // Comes last so that handlers raised by a visibility change see the new parent and the
        // final transform.
        RefreshActiveInHierarchy();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Leaves the object with neither parent nor scene; the caller must place it again or destroy
    /// it.
    /// </summary>
    internal void DetachFromParent()
    {
        if (parent != null)
        {
            parent.children.Remove(this);
            parent = null;
        }
        else if (rootScene != null)
        {
            rootScene.RemoveRoot(this);
            rootScene = null;
        }
    }

    internal void MoveToScene(Scene scene)
    {
        if (parent != null)
        {
            throw new InvalidOperationException("Only a root object can move to another scene.");
        }
        rootScene?.RemoveRoot(this);
        rootScene = scene;
        scene.AddRoot(this);
    }

    /// <summary>
    /// Looks at direct children only, hidden ones included, and returns the first exact match in
    /// sibling order.
    /// </summary>
    public GameObject? FindChild(string name)
    {
        foreach (GameObject child in children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public GameObject? Find(string path)
    {
        GameObject? current = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // There is no backtracking: if two children are named "a" and only the second holds
            // "b", the path "a/b" finds nothing. An empty path returns this object.
            current = current.FindChild(part);
            if (current == null)
            {
                return null;
            }
        }
        return current;
    }

    /// <summary>This object and everything under it, depth first, parents before children.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        // The copy is made only when the enumeration gets here, and lets the caller change the
        // child list while iterating.
        foreach (GameObject child in children.ToArray())
        {
            foreach (GameObject d in child.SelfAndDescendants())
            {
                yield return d;
            }
        }
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            TransformChanged();
        }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise seen from the camera.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            TransformChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            TransformChanged();
        }
    }

    private void TransformChanged()
    {
        isLocalDirty = true;
        isWorldDirty = true;
    }

    public Matrix LocalMatrix
    {
        get
        {
            if (isLocalDirty)
            {
                // The leftmost factor applies first. With scale 2, rotation 90 and position (5, 0,
                // 0), the point (1, 0, 0) becomes (2, 0, 0), then (0, 2, 0), then (5, 2, 0).
                localMatrix = Matrix.CreateScale(localScale) * Matrix.CreateRotationZ(MathHelper.ToRadians(localRotation)) * Matrix.CreateTranslation(localPosition);
                isLocalDirty = false;
            }
            return localMatrix;
        }
    }

    public Matrix WorldMatrix
    {
        get
        {
            if (parent == null)
            {
                // A non-null worldParent means the kept matrix still includes a parent the object
                // has since left.
                if (isWorldDirty || worldParent != null)
                {
                    SetWorld(LocalMatrix, null);
                }
                return worldMatrix;
            }
            // The parent first: that brings its stamp up to date.
            Matrix parentWorld = parent.WorldMatrix;
            // If this object recorded stamp 4 and the parent has rebuilt since, the parent now
            // shows 5 and the product is made again.
            if (isWorldDirty || worldParent != parent || worldParentStamp != parent.worldStamp)
            {
                SetWorld(LocalMatrix * parentWorld, parent);
            }
            return worldMatrix;
        }
    }

    private void SetWorld(Matrix world, GameObject? madeUnder)
    {
        worldMatrix = world;
        worldParent = madeUnder;
        worldParentStamp = madeUnder?.worldStamp ?? 0;
        isWorldDirty = false;
        // Tells children, when they next read their own matrix, that theirs is out of date. Every
        // rebuild must pass through here.
        worldStamp++;
    }

    public Matrix ParentWorldMatrix => parent?.WorldMatrix ?? Matrix.Identity;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.WorldMatrix);
        // The inverse undoes the parent's whole chain, which requires that no scale along it is
        // zero.
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, Matrix.Invert(parent.WorldMatrix));
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        // Angles are summed up the chain and not wrapped: 350 under a parent at 20 reads as 370.
        get => parent == null ? localRotation : localRotation + parent.Rotation;
        set => LocalRotation = parent == null ? value : value - parent.Rotation;
    }

    /// <summary>World scale, ignoring any shear from rotated parents.</summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, Matrix.Invert(WorldMatrix));

    /// <summary>
    /// Rotates the object about a world point. The stage is flat, so only the z part of the axis
    /// counts: (0, 0, 1) turns counter-clockwise, (0, 0, -1) clockwise.
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.Z == 0)
        {
            return;
        }
        float angle = axis.Z > 0 ? degrees : -degrees;
        Matrix turn = Matrix.CreateRotationZ(MathHelper.ToRadians(angle));
        // Only the x and y offset turns; depth is carried over. An object at (3, 0) turned by 90
        // about (1, 0) has offset (2, 0), which becomes (0, 2) and puts it at (1, 2).
        Vector3 offset = Position - point;
        Vector3 turned = Vector3.Transform(new Vector3(offset.X, offset.Y, 0), turn);
        Position = new Vector3(point.X + turned.X, point.Y + turned.Y, point.Z + offset.Z);
        // Writes the field directly, relying on the Position assignment just above having marked
        // both matrices as stale.
        localRotation += angle;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        ThrowIfDestroyed();
        if (component.IsAttached)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already on {component.GameObject.Name}.");
        }
        // Attached first, since the component reaches its Runtime through its object. OnAttached
        // runs last, when the component is already listed here and known to the Runtime.
        component.Attach(this, Runtime.NextCreationIndex());
        components.Add(component);
        Runtime.ComponentAdded(component);
        component.OnAttached();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Reads the live list lazily, so take a copy before adding or removing components inside a
    /// loop over it.
    /// </summary>
    public IEnumerable<T> GetComponents<T>() where T : class => components.OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (GameObject o in SelfAndDescendants())
        {
            // Tests effective visibility, so a hidden starting object yields nothing unless
            // includeInactive is set.
            if (!includeInactive && !o.activeInHierarchy)
            {
                continue;
            }
            T? found = o.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and pays no heed to visibility.
        for (GameObject? o = this; o != null; o = o.parent)
        {
            T? found = o.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        // The result is a separate list, so the caller may change the tree while going through it.
        var list = new List<T>();
        foreach (GameObject o in SelfAndDescendants())
        {
            if (includeInactive || o.activeInHierarchy)
            {
                list.AddRange(o.components.OfType<T>());
            }
        }
        return list;
    }

    /// <summary>Removes one component from its object, raising its end of life.</summary>
    public void RemoveComponent(Component component)
    {
        // A component that is not on this object is ignored. One that is leaves the list before
        // OnDetached, so GetComponent no longer finds it during its own OnDestroy.
        if (components.Remove(component))
        {
            component.OnDetached();
            Runtime.ComponentRemoved(component);
        }
    }

    // ---- end of life ----

    /// <summary>Destroys the object with everything under it, at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        // Unlinked first, so that handlers run during the teardown no longer meet the object under
        // its parent or scene.
        DetachFromParent();
        DestroyTree();
    }

    private void DestroyTree()
    {
        // Set before any handler runs: a nested Destroy call then returns at once, and
        // AddComponent or SetParent throws.
        IsDestroyed = true;
        foreach (GameObject child in children.ToArray())
        {
            child.DestroyTree();
        }
        // Children are gone by now. The list is cleared only after the loop, so a component can
        // still find its neighbours on this object while it is being detached.
        foreach (Component component in components.ToArray())
        {
            component.OnDetached();
            Runtime.ComponentRemoved(component);
        }
        components.Clear();
        children.Clear();
        Runtime.Unregister(this);
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"{Name} has been destroyed.");
        }
    }

    public override string ToString() => Name;
}
