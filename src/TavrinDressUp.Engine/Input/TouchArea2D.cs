using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.Input;

/// <summary>
/// A rectangle on a scene object that takes touches (the left mouse button). It turns and
/// scales with its object. Touch-down, every frame while held, and release go to the area's
/// callbacks and to the touch handlers of every behaviour on the same object.
/// </summary>
public sealed class TouchArea2D : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>Size in the object's local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    public event Action? TouchDown;

    public event Action? TouchDrag;

    public event Action? TouchUp;

    public bool IsLive => Enabled && IsAttached && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Whether a world point (x, y) lies inside the area.</summary>
    public bool Contains(Vector2 world)
    {
        Vector3 local = GameObject.InverseTransformPoint(new Vector3(world, GameObject.Position.Z));
        return Math.Abs(local.X - Offset.X) <= Size.X / 2f && Math.Abs(local.Y - Offset.Y) <= Size.Y / 2f;
    }

    internal void RaiseDown() => TouchDown?.Invoke();

    internal void RaiseDrag() => TouchDrag?.Invoke();

    internal void RaiseUp() => TouchUp?.Invoke();

    internal override void OnAttached() => Runtime.Touch.Add(this);

    internal override void OnDetached() => Runtime.Touch.Remove(this);
}
