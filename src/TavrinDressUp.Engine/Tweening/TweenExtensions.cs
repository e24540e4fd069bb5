using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Engine.Tweening;

/// <summary>The fluent face: <c>panel.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack)</c>.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the object's world position.</summary>
    public static Tween TweenMove(this GameObject go, Vector3 to, float duration) =>
        Vector(go, () => go.Position, v => go.Position = v, to, duration);

    public static Tween TweenLocalMove(this GameObject go, Vector3 to, float duration) =>
        Vector(go, () => go.LocalPosition, v => go.LocalPosition = v, to, duration);

    /// <summary>Scales the object's local scale.</summary>
    public static Tween TweenScale(this GameObject go, Vector3 to, float duration) =>
        Vector(go, () => go.LocalScale, v => go.LocalScale = v, to, duration);

    /// <summary>Moves a rectangle's anchored position; the tween's target is the rectangle's object.</summary>
    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 to, float duration) =>
        new ValueTween<Vector2>(rect.GameObject, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration, Vector2.Lerp, Vector2.Add);

    /// <summary>Fades a canvas group's opacity; the group is the target.</summary>
    public static Tween TweenFade(this CanvasGroup group, float to, float duration) =>
        Tweens.To(group, () => group.Alpha, a => group.Alpha = a, to, duration);

    /// <summary>Blends a graphic's colour, opacity included; the graphic is the target.</summary>
    public static Tween TweenColor(this Graphic graphic, Color to, float duration) =>
        new ValueTween<Vector4>(graphic, () => graphic.Color.ToVector4(), v => graphic.Color = ToColor(v), to.ToVector4(), duration, Vector4.Lerp, Vector4.Add);

    // Rounded, not truncated: a channel of 51 must come back as 51 at the end, not as 50.
    private static Color ToColor(Vector4 v) =>
        new((int)MathF.Round(v.X * 255f), (int)MathF.Round(v.Y * 255f), (int)MathF.Round(v.Z * 255f), (int)MathF.Round(v.W * 255f));

    private static Tween Vector(GameObject go, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        new ValueTween<Vector3>(go, getter, setter, to, duration, Vector3.Lerp, Vector3.Add);
}
