namespace TavrinDressUp.Engine.Tweening;

/// <summary>A tween of one kind of value, reached through a getter and a setter.</summary>
internal sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T> add;
    private readonly T given;
    private T start;
    private T end;

    /// <param name="lerp">Interpolation that does not clamp its amount: overshooting curves and incremental loops need values past the end.</param>
    public ValueTween(object target, Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp, Func<T, T, T> add)
        : base(target, duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        this.add = add;
        given = to;
    }

    private protected override void Begin(bool isRelative)
    {
        start = getter();
        end = isRelative ? add(start, given) : given;
    }

    // The two ends are written as they are, not interpolated, so a tween lands exactly on them.
    private protected override void Apply(double amount) =>
        setter(amount == 0.0 ? start : amount == 1.0 ? end : lerp(start, end, (float)amount));
}
