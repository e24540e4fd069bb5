/*
 * Turns the ordered input events of a frame into down, drag and release calls on touch areas and
 * on the behaviours of the same object. Areas enter and leave the list as they are attached and
 * detached. For each event the input state is updated first, then the interface may claim a press,
 * and only an unclaimed press is hit-tested against the areas. The area found is held in one field
 * across frames until release, and callbacks run through the runtime's guard.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.Engine.Input;

/// <summary>
/// Delivers the single touch to the touch areas. A touch goes to the nearest area under it
/// (smallest z, then the one drawn in front); that area keeps the touch until it is released.
/// </summary>
public sealed class TouchSystem
{
    private readonly Runtime runtime;
    private readonly List<TouchArea2D> areas = new();
    private TouchArea2D? pressed;
    /// <summary>
    /// Keeps a drag from being raised in the same pass as the touch-down.
    /// </summary>
    private bool pressedThisFrame;
    /// <summary>
    /// Set from a press that a widget took until its release, so that this release is not handled
    /// as the end of a stage touch.
    /// </summary>
    private bool isUiPress;

    internal TouchSystem(Runtime runtime) => this.runtime = runtime;

    public TouchArea2D? Pressed => pressed;

    internal void Add(TouchArea2D area) => areas.Add(area);

    internal void Remove(TouchArea2D area)
    {
        areas.Remove(area);
        // An area detached while held loses the touch without a touch-up call.
        if (pressed == area)
        {
            pressed = null;
        }
    }

    /// <summary>The area a touch at this screen point would go to, or none.</summary>
    public TouchArea2D? HitTest(Vector2 screenPoint)
    {
        Camera? camera = runtime.MainCamera;
        if (camera == null)
        {
            return null;
        }
        Vector3 world = camera.ScreenToWorld(screenPoint);
        TouchArea2D? best = null;
        float bestZ = 0;
        int bestOrder = 0;
        foreach (TouchArea2D area in areas)
        {
            if (!area.IsLive || !area.Contains(new Vector2(world.X, world.Y)))
            {
                continue;
            }
            float z = area.GameObject.Position.Z;
            int order = DrawIndexOf(area.GameObject);
            // With z 1 against 3, the area at 1 wins; at equal z, draw index 7 beats 4. On a full
            // tie the area added earlier stays.
            if (best == null || z < bestZ || (z == bestZ && order > bestOrder))
            {
                best = area;
                bestZ = z;
                bestOrder = order;
            }
        }
        return best;
    }

    /// <summary>
    /// The highest index among the object's renderers, or -1 without one, which loses a z tie to
    /// any index from 0 up.
    /// </summary>
    private static int DrawIndexOf(GameObject o)
    {
        int index = -1;
        foreach (Component c in o.Components)
        {
            if (c is Renderer r)
            {
                index = Math.Max(index, r.LastDrawIndex);
            }
        }
        return index;
    }

    internal void ProcessEvents(List<InputEvent> events)
    {
        pressedThisFrame = false;
        foreach (InputEvent e in events)
        {
            // Must come first: the widgets and touch handlers below then read this event's pointer
            // position and button state.
            runtime.Input.Apply(e);
            bool isUiTaken = runtime.Ui.HandlePointer(e);
            if (e.Kind == InputEventKind.PointerDown && isUiTaken)
            {
                // The press landed on a widget: the stage does not see this touch at all.
                if (pressed != null)
                {
                    Release();
                }
                isUiPress = true;
                continue;
            }
            if (e.Kind == InputEventKind.PointerUp && isUiPress)
            {
                isUiPress = false;
                continue;
            }
            if (e.Kind == InputEventKind.PointerDown)
            {
                isUiPress = false;
                if (pressed != null)
                {
                    // A second press without a release (a lost event): end the first touch.
                    Release();
                }
                pressed = HitTest(e.Position);
                if (pressed != null)
                {
                    pressedThisFrame = true;
                    // Held in a local because a handler may detach the area, which clears the
                    // field.
                    TouchArea2D area = pressed;
                    runtime.Guard(area, area.RaiseDown);
                    foreach (Behaviour b in area.GameObject.GetComponents<Behaviour>().ToArray())
                    {
                        if (b.IsActiveAndEnabled)
                        {
                            runtime.Guard(b, b.OnTouchDown);
                        }
                    }
                }
            }
            else if (e.Kind == InputEventKind.PointerUp)
            {
                Release();
            }
        }
        // Runs once after all events, so three moves in one frame give one drag, and a held,
        // motionless pointer still gives one.
        if (pressed != null && !pressedThisFrame && runtime.Input.IsPointerDown && pressed.IsLive)
        {
            TouchArea2D area = pressed;
            runtime.Guard(area, area.RaiseDrag);
            foreach (Behaviour b in area.GameObject.GetComponents<Behaviour>().ToArray())
            {
                if (b.IsActiveAndEnabled)
                {
                    runtime.Guard(b, b.OnTouchDrag);
                }
            }
        }
    }

    private void Release()
    {
        TouchArea2D? area = pressed;
        // Cleared before the callbacks, so handlers already see no pressed area. An area disabled
        // during the hold still gets its touch-up.
        pressed = null;
        if (area == null || !area.IsAttached || area.GameObject.IsDestroyed)
        {
            return;
        }
        runtime.Guard(area, area.RaiseUp);
        foreach (Behaviour b in area.GameObject.GetComponents<Behaviour>().ToArray())
        {
            if (b.IsActiveAndEnabled)
            {
                runtime.Guard(b, b.OnTouchUp);
            }
        }
    }
}
