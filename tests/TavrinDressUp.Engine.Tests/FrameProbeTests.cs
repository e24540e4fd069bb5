using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.Engine.Tests;

/// <summary>The benchmarks' frame probe: what it counts as drawn pixels, and how it splits a frame.</summary>
[Collection(FrameProbeCollection.NAME)]
public sealed class FrameProbeTests : IDisposable
{
    public void Dispose() => FrameProbe.Stop();

    [Theory]
    // An axis-aligned 10×20 quad inside a 100×100 target.
    [InlineData(10, 10, 20, 10, 20, 30, 10, 30, 200)]
    // Half of it hangs off the left edge.
    [InlineData(-5, 0, 5, 0, 5, 20, -5, 20, 100)]
    // Wholly off screen: nothing.
    [InlineData(200, 200, 210, 200, 210, 210, 200, 210, 0)]
    // A diamond counts its bounding box, as the rasteriser's bins do.
    [InlineData(50, 40, 60, 50, 50, 60, 40, 50, 400)]
    public void AQuadCountsItsBoundingBoxInsideTheClip(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, double expected)
    {
        FrameProbe probe = FrameProbe.Start();
        probe.PixelsByName = new Dictionary<string, double>();
        probe.BeginUpdate();
        probe.EndUpdate();
        probe.BeginDraw();
        FrameProbe.CountQuad("Quad", new Vector2(ax, ay), new Vector2(bx, by), new Vector2(cx, cy), new Vector2(dx, dy), new Rectangle(0, 0, 100, 100));
        probe.EndDraw();
        probe.EndPresent();

        FrameSample frame = Assert.Single(probe.Samples);
        Assert.Equal(expected, frame.Pixels, 3);
        Assert.Equal(1, frame.Quads);
        Assert.Equal(expected, probe.PixelsByName["Quad"], 3);
    }

    [Fact]
    public void CatchUpUpdatesBelongToTheFrameDrawnAfterThemAndSubmissionsAreNotOwnWork()
    {
        FrameProbe probe = FrameProbe.Start();
        probe.BeginUpdate();
        Thread.Sleep(5);
        probe.EndUpdate();
        probe.BeginUpdate();
        Thread.Sleep(5);
        probe.EndUpdate();
        probe.BeginDraw();
        using (FrameProbe.Submitting())
        {
            Thread.Sleep(20);
        }
        probe.EndDraw();
        probe.EndPresent();
        // A present without a frame begun (the window's first) is no frame.
        probe.EndPresent();

        FrameSample frame = Assert.Single(probe.Samples);
        Assert.InRange(frame.Update, 9.5, 19);
        Assert.InRange(frame.Submit, 19.5, 40);
        Assert.True(frame.Draw < frame.Submit, $"drawing {frame.Draw} ms counted the submission");
        Assert.True(frame.Whole >= frame.Update + frame.Submit, $"whole {frame.Whole} ms");
        Assert.Equal(frame.Update + frame.Draw, frame.OwnWork);
    }

    [Fact]
    public void WhenStoppedNothingIsCounted()
    {
        FrameProbe probe = FrameProbe.Start();
        FrameProbe.Stop();
        using (FrameProbe.Submitting())
        {
            FrameProbe.CountQuad("Quad", Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, new Rectangle(0, 0, 10, 10));
        }
        Assert.Null(FrameProbe.Active);
        Assert.Empty(probe.Samples);
    }
}

/// <summary>The probe is one per process: its tests do not run alongside each other.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class FrameProbeCollection
{
    public const string NAME = "frame probe";
}
