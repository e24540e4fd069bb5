using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.UI;

/// <summary>
/// A looping pulse of its object's scale (a button that asks to be pressed): it swells by
/// <see cref="Amplitude"/> and settles back once every <see cref="Period"/> seconds, smoothly.
/// </summary>
public sealed class PulseAnimation : Behaviour
{
    private Vector3 restScale = Vector3.One;
    private double startedAt;

    public float Amplitude { get; set; } = 0.08f;

    public float Period { get; set; } = 1.2f;

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>
    /// Swells after which the pulse rests at its own scale until it is played again; 0 pulses
    /// for as long as it is shown. A hint that has been seen need not keep the screen moving.
    /// </summary>
    public int Swells { get; set; }

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (!IsPlaying)
        {
            restScale = GameObject.LocalScale;
        }
        IsPlaying = true;
        startedAt = Runtime.Clock.Time;
    }

    public void Stop()
    {
        if (IsPlaying)
        {
            GameObject.LocalScale = restScale;
        }
        IsPlaying = false;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }
        double phase = (Runtime.Clock.Time - startedAt) / Period;
        if (Swells > 0 && phase >= Swells)
        {
            Stop();
            return;
        }
        float swell = Amplitude * 0.5f * (1f - MathF.Cos((float)(phase * Math.Tau)));
        GameObject.LocalScale = new Vector3(restScale.X * (1 + swell), restScale.Y * (1 + swell), restScale.Z);
    }
}
