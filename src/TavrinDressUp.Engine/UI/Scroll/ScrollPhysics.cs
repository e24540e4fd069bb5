namespace TavrinDressUp.Engine.UI.Scroll;

/// <summary>
/// The motion of a scroll view after release, solved exactly over each frame's time so that a
/// list glides and settles the same at 30 frames a second as at 144.
/// </summary>
internal static class ScrollPhysics
{
    /// <summary>Closer than this to its end, a springing list is simply put there.</summary>
    public const float SETTLE_DISTANCE = 0.1f;

    /// <summary>Slower than this (canvas units a second), a gliding list stops.</summary>
    public const float STOP_SPEED = 1f;

    /// <summary>
    /// A critically damped spring pulling <paramref name="position"/> to <paramref name="target"/>:
    /// it gets there in about <paramref name="smoothTime"/> seconds without bouncing.
    /// </summary>
    public static void Spring(ref float position, ref float velocity, float target, float smoothTime, float deltaTime)
    {
        float omega = 2f / Math.Max(1e-4f, smoothTime);
        float x = position - target;
        float decay = MathF.Exp(-omega * deltaTime);
        float carry = (velocity + omega * x) * deltaTime;
        velocity = (velocity - omega * carry) * decay;
        x = (x + carry) * decay;
        if (Math.Abs(x) < SETTLE_DISTANCE)
        {
            x = 0;
            velocity = 0;
        }
        position = target + x;
    }

    /// <summary>
    /// Slows a glide so that <paramref name="rate"/> of its speed is left after each second, and
    /// returns how far it travels meanwhile.
    /// </summary>
    public static float Glide(ref float velocity, float rate, float deltaTime)
    {
        if (rate <= 0)
        {
            velocity = 0;
            return 0;
        }
        float travelled;
        if (rate >= 1)
        {
            travelled = velocity * deltaTime;
        }
        else
        {
            float k = MathF.Log(rate);
            float factor = MathF.Exp(k * deltaTime);
            travelled = velocity * (factor - 1) / k;
            velocity *= factor;
        }
        if (Math.Abs(velocity) < STOP_SPEED)
        {
            velocity = 0;
        }
        return travelled;
    }

    /// <summary>
    /// How far content pulled <paramref name="overshoot"/> past an end actually goes: nearly 1:1
    /// at first, never more than the view's length however far the finger goes.
    /// </summary>
    public static float RubberBand(float overshoot, float viewLength)
    {
        if (viewLength <= 0)
        {
            return 0;
        }
        return (1 - 1 / (Math.Abs(overshoot) * 0.55f / viewLength + 1)) * viewLength * Math.Sign(overshoot);
    }
}
