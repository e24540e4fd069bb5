using System.Globalization;
using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.Benchmarks;

/// <summary>The drawn frames a probe saw, as a line: how many, then the median, p99 and longest whole frame in ms, then the medians of the update, the drawing and the GPU submission.</summary>
public static class FrameFigures
{
    public static string Of(FrameProbe probe)
    {
        List<double> whole = probe.Samples.Select(s => s.Whole).ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"{whole.Count} {Stats.Median(whole):F2} {Stats.Percentile(whole, 99):F2} {(whole.Count > 0 ? whole.Max() : double.NaN):F2} {Stats.Median(probe.Samples.Select(s => s.Update)):F2} {Stats.Median(probe.Samples.Select(s => s.Draw)):F2} {Stats.Median(probe.Samples.Select(s => s.Submit)):F2}");
    }
}
