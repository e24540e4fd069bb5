using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>
/// A slider along a pill: a press or a drag puts its knob under the pointer, and the release
/// settles the value. The knob keeps inside the pill's round ends.
/// </summary>
public sealed class ColourSlider : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? knob;

    /// <summary>How far in from each end (a fraction of the width) the knob's travel stops.</summary>
    public float endInset = 0.05f;

    /// <summary>Heard on every move of the knob by the pointer.</summary>
    public Action<float>? onMove;

    /// <summary>Heard when the pointer lets go.</summary>
    public Action<float>? onRelease;

    public float Value { get; private set; }

    /// <summary>Puts the knob at a value (0 to 1) without telling anyone.</summary>
    public void SetValue(float value)
    {
        Value = Math.Clamp(value, 0, 1);
        if (knob != null)
        {
            float x = endInset + Value * (1 - 2 * endInset);
            knob.Anchor(new Vector2(x, 0.5f), new Vector2(x, 0.5f));
            knob.AnchoredPosition = Vector2.Zero;
        }
    }

    public void OnPointerDown(PointerEventData data) => MoveTo(data.Position);

    public void OnDrag(PointerEventData data) => MoveTo(data.Position);

    public void OnPointerUp(PointerEventData data)
    {
        MoveTo(data.Position);
        onRelease?.Invoke(Value);
    }

    private void MoveTo(Vector2 screen)
    {
        if (LocalPoint(screen) is not { } local || GameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        RectF r = rect.Rect;
        float along = r.Width <= 0 ? 0 : (local.X - r.X) / r.Width;
        SetValue((along - endInset) / (1 - 2 * endInset));
        onMove?.Invoke(Value);
    }

    // The pointer in the slider's own units: a canvas on the stage is seen through its camera.
    private Vector2? LocalPoint(Vector2 screen)
    {
        Vector2 world = screen;
        Canvas? canvas = GameObject.GetComponentInParent<Canvas>();
        if (canvas is { RenderMode: CanvasRenderMode.WorldSpace })
        {
            Camera? camera = canvas.WorldCamera ?? Runtime.MainCamera;
            if (camera == null)
            {
                return null;
            }
            Vector3 w = camera.ScreenToWorld(screen);
            world = new Vector2(w.X, w.Y);
        }
        Vector3 p = GameObject.InverseTransformPoint(new Vector3(world, GameObject.Position.Z));
        return new Vector2(p.X, p.Y);
    }
}
