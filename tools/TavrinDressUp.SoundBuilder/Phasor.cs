namespace TavrinDressUp.SoundBuilder;

/// <summary>
/// A sine wave of fixed frequency, stepped by turning a unit vector instead of calling the sine
/// function for every sample: the instruments hold hundreds of partials, and this keeps the
/// build's sound step to a moment.
/// </summary>
public struct Phasor
{
    private readonly double turnCos;
    private readonly double turnSin;
    private double x;
    private double y;

    /// <param name="step">radians per sample</param>
    /// <param name="phase">radians at the first sample</param>
    public Phasor(double step, double phase = 0)
    {
        turnCos = Math.Cos(step);
        turnSin = Math.Sin(step);
        x = Math.Cos(phase);
        y = Math.Sin(phase);
    }

    /// <summary>The sine at this sample, then one sample on.</summary>
    public double Next()
    {
        double value = y;
        double nextX = x * turnCos - y * turnSin;
        y = x * turnSin + y * turnCos;
        x = nextX;
        return value;
    }
}
