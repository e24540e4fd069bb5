/*
 * Builds small scenes in a headless host and compares the list DrawList makes of them with the
 * expected order, which runs from the rearmost renderer to the frontmost. Holder and Part set up
 * the nested sorting groups of the stage, while the loose cases place sprites directly under a
 * root. The static Build gives a fresh list; Fill on a kept instance is run twice around a scene
 * change and must agree with it. Tests that name sorting layers define them on the runtime before
 * drawing.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Engine.Tests;

/// <summary>
/// The stage's rule: one holder per layer type, each with a sorting group of order -type, so a
/// higher type is drawn behind a lower one; inside a holder the parts sort by their own layer
/// ("Cat_NN") and order (the worn item's group), a later group in front.
/// </summary>
public class DrawOrderTests
{
    private static readonly Sprite square = TestScene.Solid(100, 100, Color.White);

    /// <summary>
    /// The negated type puts higher types behind: type 36 gets order -36 and is drawn before type 1
    /// with -1.
    /// </summary>
    private static GameObject Holder(GameObject cat, int type)
    {
        var holder = new GameObject(cat.Runtime, $"holder{type}", cat);
        holder.AddComponent(new SortingGroup { SortingOrder = -type });
        return holder;
    }

    /// <summary>
    /// Depth is set to agree with the group order: for type 13, group 7 gets z 13.99992 and group 2
    /// gets 13.99997, so the later group is also the nearer one.
    /// </summary>
    private static SpriteRenderer Part(GameObject holder, int type, int group)
    {
        var part = new GameObject(holder.Runtime, $"part{type}g{group}", holder)
        {
            LocalPosition = new Vector3(0, 0, type + (99999 - group) / 100000f),
        };
        part.AddComponent(new SortingGroup { SortingLayerName = $"Cat_{type:00}", SortingOrder = group });
        SpriteRenderer r = part.AddComponent<SpriteRenderer>();
        r.Sprite = square;
        return r;
    }

    [Fact]
    public void HoldersDrawHigherLayerTypesBehindAndLaterGroupsInFront()
    {
        using var host = TestScene.NewHost();
        // Layers are defined from back to front, so by layer alone Cat_36 would be in front of
        // Cat_14. The expected order therefore holds only if the holder's group is compared before
        // the layers of the parts inside it.
        host.Runtime.SortingLayers.Define(new[] { "Default" }.Concat(Enumerable.Range(1, 38).Select(t => $"Cat_{t:00}")));
        TestScene.AddCamera(host.Runtime);
        var cat = new GameObject("Cat");
        var holders = new Dictionary<int, GameObject>();
        foreach (int type in new[] { 1, 14, 13, 36 })
        {
            holders[type] = Holder(cat, type);
        }
        // Created out of order on purpose: the order of creation must not matter.
        SpriteRenderer eyeLate = Part(holders[13], 13, 7);
        SpriteRenderer head = Part(holders[14], 14, 1);
        SpriteRenderer eyeEarly = Part(holders[13], 13, 2);
        SpriteRenderer rear = Part(holders[36], 36, 3);
        SpriteRenderer text = Part(holders[1], 1, 4);

        List<Renderer> order = DrawList.Build(host.Runtime, host.Runtime.MainCamera);
        // Holder orders -36, -14, -13 and -1 give rear, head, the eyes, then text; within holder
        // 13, group 2 comes before group 7.
        Assert.Equal(new Renderer[] { rear, head, eyeEarly, eyeLate, text }, order);
    }

    [Theory]
    [InlineData("Default", 0, 5f, "Default", 0, 1f, true)] // same layer and order: the nearer (smaller z) in front
    [InlineData("Default", 1, 1f, "Default", 0, 5f, false)] // a higher order wins over depth
    [InlineData("Back", 9, 1f, "Default", 0, 5f, true)] // a layer further front wins over order
    [InlineData("Unknown", 0, 5f, "Default", 0, 1f, true)] // an undefined layer sorts as Default
    public void LooseRenderersSortByLayerThenOrderThenDepth(string layerA, int orderA, float zA, string layerB, int orderB, float zB, bool isBInFront)
    {
        using var host = TestScene.NewHost();
        host.Runtime.SortingLayers.Define(new[] { "Back", "Default" });
        TestScene.AddCamera(host.Runtime);
        var root = new GameObject("root");
        SpriteRenderer a = TestScene.AddSprite(root, "a", square, new Vector3(0, 0, zA), layerA, orderA);
        SpriteRenderer b = TestScene.AddSprite(root, "b", square, new Vector3(0, 0, zB), layerB, orderB);
        List<Renderer> order = DrawList.Build(host.Runtime, null);
        // The renderer later in the list is drawn over the earlier one, so b in front means b
        // last.
        Assert.Equal(isBInFront ? new[] { a, b } : new[] { b, a }, order);
    }

    [Fact]
    public void HiddenTransparentAndEmptyRenderersAreNotDrawn()
    {
        using var host = TestScene.NewHost();
        var root = new GameObject("root");
        SpriteRenderer shown = TestScene.AddSprite(root, "shown", square, Vector3.Zero);
        // Four sprites drop out, each for a different reason: an inactive object, a colour of zero
        // alpha, no sprite, and a disabled component.
        TestScene.AddSprite(root, "hidden", square, Vector3.Zero).GameObject.SetActive(false);
        TestScene.AddSprite(root, "clear", square, Vector3.Zero).Color = new Color(255, 255, 255, 0);
        TestScene.AddSprite(root, "empty", square, Vector3.Zero).Sprite = null;
        TestScene.AddSprite(root, "off", square, Vector3.Zero).Enabled = false;
        Assert.Equal(new Renderer[] { shown }, DrawList.Build(host.Runtime, null));
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("hidden")]
    [InlineData("group destroyed")]
    [InlineData("group disabled")]
    [InlineData("moved to another group")]
    public void AListRefilledAfterTheSceneChangesHoldsWhatIsThereNowAndNothingOfBefore(string change)
    {
        using var host = TestScene.NewHost();
        host.Runtime.SortingLayers.Define(new[] { "Default" }.Concat(Enumerable.Range(1, 38).Select(t => $"Cat_{t:00}")));
        TestScene.AddCamera(host.Runtime);
        var cat = new GameObject("Cat");
        GameObject front = Holder(cat, 1);
        GameObject back = Holder(cat, 36);
        SpriteRenderer a = Part(front, 1, 1);
        SpriteRenderer b = Part(front, 1, 2);
        SpriteRenderer c = Part(back, 36, 1);
        var list = new DrawList();
        // The first fill leaves nodes for both holders and the three parts in the list, which the
        // second fill must not carry over.
        Assert.Equal(new Renderer[] { c, a, b }, list.Fill(host.Runtime, host.Runtime.MainCamera));

        switch (change)
        {
            case "destroyed":
                a.GameObject.Destroy();
                break;
            case "hidden":
                b.GameObject.SetActive(false);
                break;
            case "group destroyed":
                front.Destroy();
                break;
            case "group disabled":
                // Only the holder's group goes; its part stays active, so what changes is how the
                // part sorts, not whether its object is shown.
                back.GetComponent<SortingGroup>()!.Enabled = false;
                break;
            case "moved to another group":
                // Part a keeps its own group of layer Cat_01 but now sorts inside the rear holder,
                // beside c of layer Cat_36.
                a.GameObject.SetParent(back);
                break;
        }

        // The same instance, with its nodes from the first fill, gives what a fresh one gives.
        IReadOnlyList<Renderer> refilled = list.Fill(host.Runtime, host.Runtime.MainCamera);
        Assert.Equal(DrawList.Build(host.Runtime, host.Runtime.MainCamera), refilled);
        // Comparing with a fresh list would miss a fault common to both, so hidden and destroyed
        // objects are also ruled out directly.
        Assert.DoesNotContain(refilled, r => !r.GameObject.ActiveInHierarchy || r.GameObject.IsDestroyed);
    }
}
