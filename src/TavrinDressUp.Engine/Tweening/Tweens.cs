using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Engine.Tweening;

/// <summary>Tweens by target, across the fluent and the table calls.</summary>
public static class Tweens
{
    /// <summary>
    /// Kills every active tween of a target and returns how many. The moves and scales of a
    /// scene object have the object as target, and so has the anchored-position tween of its
    /// rectangle (the rectangle is that object's transform), so either may be passed; a fade's
    /// target is its canvas group and a colour's its graphic.
    /// </summary>
    public static int Kill(object target, bool complete = false) =>
        RunnerOf(target)?.Kill(KeyOf(target), complete) ?? 0;

    public static bool IsTweening(object target) => RunnerOf(target)?.IsTweening(KeyOf(target)) ?? false;

    /// <summary>A tween of any number the caller can read and write.</summary>
    public static Tween To(object target, Func<float> getter, Action<float> setter, float to, float duration) =>
        new ValueTween<float>(target, getter, setter, to, duration, (a, b, t) => a + (b - a) * t, (a, b) => a + b);

    internal static object KeyOf(object target) => target is RectTransform { IsAttached: true } rect ? rect.GameObject : target;

    internal static Runtime? RuntimeOf(object target) => target switch
    {
        GameObject go => go.Runtime,
        Component { IsAttached: true } c => c.Runtime,
        _ => Runtime.HasCurrent ? Runtime.Current : null,
    };

    private static TweenRunner? RunnerOf(object target) => RuntimeOf(target)?.Services.Get<TweenRunner>();
}
