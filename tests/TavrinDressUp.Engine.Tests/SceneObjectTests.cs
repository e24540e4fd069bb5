/*
 * Checks the tree of game objects: child order, transforms through parents, visibility, tag lookup
 * and destruction. Most tests build a small tree under a fresh headless host and compare it with
 * results worked out by hand. The longest one makes thousands of random changes and compares the
 * kept world matrices with ones calculated from scratch. Vector3Comparer, at the end, supplies the
 * tolerance where rotation or inversion brings rounding.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.Tests;

public class SceneObjectTests
{
    [Fact]
    public void ChildrenKeepTheirOrderAndSiblingIndexMovesThem()
    {
        using var host = TestScene.NewHost();
        var root = new GameObject("root");
        var a = new GameObject("a", root);
        var b = new GameObject("b", root);
        var c = new GameObject("c", root);
        Assert.Equal(new[] { a, b, c }, root.Children);

        a.SetAsLastSibling();
        Assert.Equal(new[] { b, c, a }, root.Children);
        // Takes c out and puts it back at the front, so b and a keep their order behind it: b, c,
        // a becomes c, b, a.
        c.SiblingIndex = 0;
        Assert.Equal(new[] { c, b, a }, root.Children);
        Assert.Equal(2, a.SiblingIndex);

        var other = new GameObject("other");
        b.SetParent(other);
        Assert.Same(other, b.Parent);
        Assert.Equal(new[] { c, a }, root.Children);
        // c is a child of root, so this would close a loop in the tree, and any walk up the
        // parents would never end.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(c));
    }

    /// <summary>
    /// Rows hold the parent's rotation in degrees, its scale and its position, then the child's
    /// expected world position. In the third row the child's (1, 0) is scaled by 2 to (2, 0),
    /// turned by 90° to (0, 2) and moved by (1, 0) to (1, 2): scale first, then rotation, then
    /// translation.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2f, 3f, 4f, 7f)]
    [InlineData(90f, 1f, 1f, 0f, 1f, 1f)]
    [InlineData(90f, 2f, 1f, 0f, 1f, 2f)]
    [InlineData(-45f, 0.5f, 3f, -1f, 3.3535534f, -1.3535534f)]
    public void WorldAndLocalPositionsFollowParentTransform(float parentRotation, float parentScale, float px, float py, float expectedX, float expectedY)
    {
        using var host = TestScene.NewHost();
        // The single-argument Vector3 scales all three axes alike, depth included.
        var parent = new GameObject("parent") { LocalPosition = new Vector3(px, py, 1), LocalRotation = parentRotation, LocalScale = new Vector3(parentScale) };
        // The child sits one unit to the right of the parent (and further for the first row).
        var child = new GameObject("child", parent) { LocalPosition = parentRotation == 0 ? new Vector3(2 / parentScale, 4 / parentScale, 0) : new Vector3(1, 0, 0) };
        Vector3 world = child.Position;
        Assert.Equal(expectedX, world.X, 4);
        Assert.Equal(expectedY, world.Y, 4);

        // Writing the world position back gives the same local position.
        Vector3 local = child.LocalPosition;
        // The setter has to undo the parent's transform, so an error in the inverse would show up
        // as a changed local position.
        child.Position = world;
        Assert.Equal(local.X, child.LocalPosition.X, 4);
        Assert.Equal(local.Y, child.LocalPosition.Y, 4);
        Assert.Equal(local, parent.InverseTransformPoint(parent.TransformPoint(local)), new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void SetParentCanKeepTheWorldPlace()
    {
        using var host = TestScene.NewHost();
        var a = new GameObject("a") { LocalPosition = new Vector3(3, 4, 0), LocalRotation = 30, LocalScale = new Vector3(2) };
        var b = new GameObject("b") { LocalPosition = new Vector3(-1, 2, 0), LocalRotation = 10 };
        // a must look the same in the world while its local values change: under a parent turned
        // by 10°, a world rotation of 30° means a local one of 20°.
        a.SetParent(b, keepWorldPosition: true);
        Assert.Equal(new Vector3(3, 4, 0), a.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(30f, a.Rotation, 3);
        Assert.Equal(2f, a.LossyScale.X, 4);
    }

    /// <summary>
    /// The holder's offset of 1 puts the head at world (0, 3), not at its local (0, 2). Turning the
    /// local position by mistake would therefore land somewhere else.
    /// </summary>
    [Fact]
    public void RotateAroundTurnsPositionAndRotationAboutTheWorldPoint()
    {
        using var host = TestScene.NewHost();
        var holder = new GameObject("holder") { LocalPosition = new Vector3(0, 1, 0) };
        var head = new GameObject("head", holder) { LocalPosition = new Vector3(0, 2, 14) };
        var pivot = new Vector3(0, 0, 14);
        head.RotateAround(pivot, new Vector3(0, 0, 1), 90);
        // (0, 3) about (0, 0) by +90° lands at (-3, 0); depth is kept.
        Assert.Equal(new Vector3(-3, 0, 14), head.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(90f, head.Rotation, 3);
        // The same angle about the opposite axis turns the other way, so this has to bring the
        // head back to where it began.
        head.RotateAround(pivot, new Vector3(0, 0, -1), 90);
        Assert.Equal(new Vector3(0, 3, 14), head.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(0f, head.Rotation, 3);
    }

    /// <summary>
    /// Keeps an object's own flag apart from the effective one. Hiding root leaves leaf's
    /// ActiveSelf true, and showing root again does not bring leaf back while mid, in between, is
    /// still hidden by its own flag.
    /// </summary>
    [Fact]
    public void VisibilityIsEffectiveDownTheTree()
    {
        using var host = TestScene.NewHost();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root);
        var leaf = new GameObject("leaf", mid);
        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
        mid.SetActive(false);
        root.SetActive(true);
        Assert.False(leaf.ActiveInHierarchy);
        mid.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);

        // A child made under a hidden parent is hidden too.
        mid.SetActive(false);
        var late = new GameObject("late", mid);
        Assert.False(late.ActiveInHierarchy);
    }

    /// <summary>
    /// The tree is arranged to disagree with creation order: holderB is made before holderA but
    /// holds the second object. A lookup that walked the tree could then give second before first.
    /// </summary>
    [Fact]
    public void FindByTagListsShownObjectsInCreationOrder()
    {
        using var host = TestScene.NewHost();
        var holderB = new GameObject("holderB");
        var holderA = new GameObject("holderA");
        var first = new GameObject("first", holderA) { Tag = "CatParts" };
        var second = new GameObject("second", holderB) { Tag = "CatParts" };
        var hidden = new GameObject("hidden", holderA) { Tag = "CatParts" };
        var third = new GameObject("third") { Tag = "CatParts" };
        hidden.SetActive(false);
        second.SetAsFirstSibling();
        Assert.Equal(new[] { first, second, third }, host.Runtime.FindObjectsWithTag("CatParts"));
        // The lookup is repeated with no step in between, so a destroyed object has to drop out at
        // once.
        first.Destroy();
        Assert.Equal(new[] { second, third }, host.Runtime.FindObjectsWithTag("CatParts"));
    }

    [Fact]
    public void DestroyTakesTheWholeSubtreeAndEndsEveryBehaviour()
    {
        using var host = TestScene.NewHost();
        var log = new List<string>();
        var root = new GameObject("root");
        var child = new GameObject("child", root);
        var grandchild = new GameObject("grandchild", child);
        child.AddComponent(new Probe("child", log));
        grandchild.AddComponent(new Probe("grandchild", log));
        host.Step();
        // Drops what the first frame logged, including updates, so that the check for ".Update"
        // further down sees only what happens after the destruction.
        log.Clear();

        // No step follows before the checks, so detaching, marking and the OnDestroy calls all
        // have to happen within this call. The order of the two OnDestroy calls is left open.
        child.Destroy();
        Assert.Empty(root.Children);
        Assert.True(grandchild.IsDestroyed);
        Assert.Contains("grandchild.OnDestroy", log);
        Assert.Contains("child.OnDestroy", log);
        host.Step();
        Assert.DoesNotContain(log, l => l.EndsWith(".Update", StringComparison.Ordinal));
        // A destroyed object refuses new components, which otherwise would never be ended.
        Assert.Throws<InvalidOperationException>(() => child.AddComponent(new Probe("x", log)));
    }

    [Fact]
    public void KeptWorldMatricesFollowEveryChangeOfTheObjectItsParentsAndItsPlaceInTheTree()
    {
        using var host = TestScene.NewHost();
        // The fixed seed makes each run repeat the same changes, so a failure can be stepped
        // through again.
        var random = new Random(1234);
        var objects = new List<GameObject>();
        for (int i = 0; i < 14; i++)
        {
            // A parent is picked from the objects already made, so the result is a tree without
            // loops; the first object has none.
            objects.Add(new GameObject($"o{i}", i == 0 ? null : objects[random.Next(i)]));
        }
        // Worked out from scratch, the way the transform is defined.
        static Matrix Fresh(GameObject o)
        {
            Matrix local = Matrix.CreateScale(o.LocalScale) * Matrix.CreateRotationZ(MathHelper.ToRadians(o.LocalRotation)) * Matrix.CreateTranslation(o.LocalPosition);
            return o.Parent == null ? local : local * Fresh(o.Parent);
        }
        for (int step = 0; step < 3000; step++)
        {
            GameObject o = objects[random.Next(objects.Count)];
            switch (random.Next(7))
            {
                case 0:
                    o.LocalPosition = new Vector3(random.Next(-50, 50) / 7f, random.Next(-50, 50) / 7f, random.Next(-5, 5));
                    break;
                case 1:
                    o.LocalRotation = random.Next(-360, 360);
                    break;
                case 2:
                    // Scales run from 0.1 to 2.9 and never reach zero, so every parent transform
                    // can be inverted, as setting a world position or keeping the world place
                    // requires.
                    o.LocalScale = new Vector3(random.Next(1, 30) / 10f, random.Next(1, 30) / 10f, 1);
                    break;
                case 3:
                    o.Position = new Vector3(random.Next(-50, 50) / 3f, random.Next(-50, 50) / 3f, 0);
                    break;
                case 4:
                    o.Rotation = random.Next(-180, 180);
                    break;
                case 5:
                    GameObject newParent = objects[random.Next(objects.Count)];
                    bool isUnderItself = false;
                    // Walks from the candidate up to its root. If o turns up, the candidate is o
                    // itself or lies below it, and SetParent would throw.
                    for (GameObject? p = newParent; p != null; p = p.Parent)
                    {
                        isUnderItself |= p == o;
                    }
                    if (!isUnderItself)
                    {
                        // One time in four the object becomes a root, and half the time it keeps
                        // its world place, so both ways of reparenting are mixed in.
                        o.SetParent(random.Next(4) == 0 ? null : newParent, keepWorldPosition: random.Next(2) == 0);
                    }
                    break;
                default:
                    // Reading in between keeps stale answers around if anything is missed.
                    _ = objects[random.Next(objects.Count)].WorldMatrix;
                    break;
            }
            // The object asked about is often not the one changed. It may be a descendant, whose
            // kept matrix goes stale without any change to its own values.
            GameObject asked = objects[random.Next(objects.Count)];
            Assert.Equal(Fresh(asked), asked.WorldMatrix);
            Assert.Equal(Fresh(o), o.WorldMatrix);
        }
        // Catches objects that the random picks left unread since their last change.
        Assert.All(objects, o => Assert.Equal(Fresh(o), o.WorldMatrix));
    }
}

/// <summary>
/// Compares axis by axis, so two points may be apart by the tolerance on every axis at once. Such
/// closeness does not carry over from pair to pair, which makes it fit for assertions but not for
/// keys.
/// </summary>
internal sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    private readonly float tolerance;

    public Vector3Comparer(float tolerance) => this.tolerance = tolerance;

    public bool Equals(Vector3 a, Vector3 b) => Math.Abs(a.X - b.X) <= tolerance && Math.Abs(a.Y - b.Y) <= tolerance && Math.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash, and no hash of the components could promise
    /// that under a tolerance, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
