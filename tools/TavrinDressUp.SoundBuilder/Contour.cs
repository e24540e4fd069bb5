/*
 * The constructor checks the points once; At then finds the pair around u and eases between their
 * values with Shape.Rise.
 */
namespace TavrinDressUp.SoundBuilder;

/// <summary>A value that moves smoothly through set points over a sound's course (0 at its start, 1 at its end).</summary>
public sealed class Contour
{
    private readonly (double At, double Value)[] points;

    public Contour(params (double At, double Value)[] points)
    {
        // Times must rise strictly, since equal ones would make b - a zero in At. A single point
        // passes and gives a constant.
        if (points.Length == 0 || points.Zip(points.Skip(1)).Any(p => p.Second.At <= p.First.At))
        {
            throw new ArgumentException("a contour needs its points in order of time", nameof(points));
        }
        this.points = points;
    }

    public double At(double u)
    {
        if (u <= points[0].At)
        {
            return points[0].Value;
        }
        for (int i = 1; i < points.Length; i++)
        {
            if (u <= points[i].At)
            {
                (double a, double from) = points[i - 1];
                (double b, double to) = points[i];
                // Between (0, 620) and (0.25, 860), u = 0.125 gives 620 + 240 * Rise(0.5).
                return from + (to - from) * Shape.Rise((u - a) / (b - a));
            }
        }
        return points[^1].Value;
    }
}
