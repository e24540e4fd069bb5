namespace TavrinDressUp.Engine.Tweening;

/// <summary>
/// Evaluates the easing curves: for a fraction of time t from 0 to 1, the fraction of the way
/// from start to end. Every curve gives exactly 0 at t ≤ 0 and exactly 1 at t ≥ 1, so a tween
/// lands on its values without a rounding crumb; the back and elastic curves leave [0, 1] in
/// between.
/// </summary>
public static class Easing
{
    /// <summary>What <see cref="Ease.Unset"/> means.</summary>
    public const Ease DEFAULT = Ease.OutQuad;

    private const double BACK = 1.70158;
    private const double BACK_IN_OUT = BACK * 1.525;
    private const double ELASTIC = 2 * Math.PI / 3;
    private const double ELASTIC_IN_OUT = 2 * Math.PI / 4.5;
    private const double BOUNCE = 7.5625;
    private const double BOUNCE_SPAN = 2.75;

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        return (float)Curve(ease == Ease.Unset ? DEFAULT : ease, t);
    }

    private static double Curve(Ease ease, double t) => ease switch
    {
        Ease.Linear => t,
        Ease.InSine => 1 - Math.Cos(t * Math.PI / 2),
        Ease.OutSine => Math.Sin(t * Math.PI / 2),
        Ease.InOutSine => -(Math.Cos(Math.PI * t) - 1) / 2,
        Ease.InQuad => In(t, 2),
        Ease.OutQuad => Out(t, 2),
        Ease.InOutQuad => InOut(t, 2),
        Ease.InCubic => In(t, 3),
        Ease.OutCubic => Out(t, 3),
        Ease.InOutCubic => InOut(t, 3),
        Ease.InQuart => In(t, 4),
        Ease.OutQuart => Out(t, 4),
        Ease.InOutQuart => InOut(t, 4),
        Ease.InQuint => In(t, 5),
        Ease.OutQuint => Out(t, 5),
        Ease.InOutQuint => InOut(t, 5),
        Ease.InExpo => Math.Pow(2, 10 * t - 10),
        Ease.OutExpo => 1 - Math.Pow(2, -10 * t),
        Ease.InOutExpo => t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2,
        Ease.InCirc => 1 - Math.Sqrt(1 - t * t),
        Ease.OutCirc => Math.Sqrt(1 - (t - 1) * (t - 1)),
        Ease.InOutCirc => t < 0.5
            ? (1 - Math.Sqrt(1 - 4 * t * t)) / 2
            : (Math.Sqrt(1 - Math.Pow(-2 * t + 2, 2)) + 1) / 2,
        Ease.InBack => t * t * ((BACK + 1) * t - BACK),
        // Written in the very form the popups' opening is specified in, so the overshoot is the
        // same to the last digit: (t − 1)² × (2.70158 × (t − 1) + 1.70158) + 1.
        Ease.OutBack => (t - 1) * (t - 1) * (2.70158 * (t - 1) + 1.70158) + 1,
        Ease.InOutBack => t < 0.5
            ? Math.Pow(2 * t, 2) * ((BACK_IN_OUT + 1) * 2 * t - BACK_IN_OUT) / 2
            : (Math.Pow(2 * t - 2, 2) * ((BACK_IN_OUT + 1) * (2 * t - 2) + BACK_IN_OUT) + 2) / 2,
        Ease.InElastic => -Math.Pow(2, 10 * t - 10) * Math.Sin((10 * t - 10.75) * ELASTIC),
        Ease.OutElastic => Math.Pow(2, -10 * t) * Math.Sin((10 * t - 0.75) * ELASTIC) + 1,
        Ease.InOutElastic => t < 0.5
            ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * ELASTIC_IN_OUT)) / 2
            : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * ELASTIC_IN_OUT) / 2 + 1,
        Ease.InBounce => 1 - OutBounce(1 - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5 ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Not an easing curve."),
    };

    private static double In(double t, int power) => Math.Pow(t, power);

    private static double Out(double t, int power) => 1 - Math.Pow(1 - t, power);

    private static double InOut(double t, int power) =>
        t < 0.5 ? Math.Pow(2, power - 1) * Math.Pow(t, power) : 1 - Math.Pow(-2 * t + 2, power) / 2;

    private static double OutBounce(double t)
    {
        if (t < 1 / BOUNCE_SPAN)
        {
            return BOUNCE * t * t;
        }
        if (t < 2 / BOUNCE_SPAN)
        {
            t -= 1.5 / BOUNCE_SPAN;
            return BOUNCE * t * t + 0.75;
        }
        if (t < 2.5 / BOUNCE_SPAN)
        {
            t -= 2.25 / BOUNCE_SPAN;
            return BOUNCE * t * t + 0.9375;
        }
        t -= 2.625 / BOUNCE_SPAN;
        return BOUNCE * t * t + 0.984375;
    }
}
