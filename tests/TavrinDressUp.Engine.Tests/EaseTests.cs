using TavrinDressUp.Engine.Tweening;

namespace TavrinDressUp.Engine.Tests;

public class EaseTests
{
    public static TheoryData<Ease> AllCurves() => new(Enum.GetValues<Ease>());

    // The popups' opening overshoot, written out independently of the library.
    private static double OpeningCurve(double t) => (t - 1) * (t - 1) * (2.70158 * (t - 1) + 1.70158) + 1;

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.25)]
    [InlineData(0.5)]
    [InlineData(0.75)]
    [InlineData(1.0)]
    public void OutBackIsTheOpeningCurve(double t)
    {
        Assert.Equal(OpeningCurve(t), Easing.Evaluate(Ease.OutBack, (float)t), 1e-6);
    }

    [Fact]
    public void OutBackOvershootsBeforeSettling()
    {
        float peak = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.09f, 1.11f); // about a tenth past the end
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.99f) > 1f);
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void EveryCurveRunsFromZeroToOneWithoutJumps(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Right next to the ends a curve must already be near them: a wrong sign or offset shows here.
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.95f, 1.05f);
    }

    // Back and Elastic sharpen their in-out form (a stronger pull, a shorter wave), so their halves
    // are not the plain in and out curves.
    [Theory]
    [InlineData("Sine", true)]
    [InlineData("Quad", true)]
    [InlineData("Cubic", true)]
    [InlineData("Quart", true)]
    [InlineData("Quint", true)]
    [InlineData("Expo", true)]
    [InlineData("Circ", true)]
    [InlineData("Back", false)]
    [InlineData("Elastic", false)]
    [InlineData("Bounce", true)]
    public void FamiliesAreMirrorImages(string family, bool isInOutMadeOfHalves)
    {
        Ease inEase = Enum.Parse<Ease>("In" + family);
        Ease outEase = Enum.Parse<Ease>("Out" + family);
        Ease inOutEase = Enum.Parse<Ease>("InOut" + family);
        Assert.Equal(0.5f, Easing.Evaluate(inOutEase, 0.5f), 1e-4f);
        foreach (float t in new[] { 0.1f, 0.3f, 0.6f, 0.85f })
        {
            Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 1e-4f);
            Assert.Equal(1f - Easing.Evaluate(inOutEase, 1f - t), Easing.Evaluate(inOutEase, t), 1e-4f);
            if (isInOutMadeOfHalves)
            {
                float halves = t < 0.5f ? Easing.Evaluate(inEase, 2 * t) / 2 : 0.5f + Easing.Evaluate(outEase, 2 * t - 1) / 2;
                Assert.Equal(halves, Easing.Evaluate(inOutEase, t), 1e-4f);
            }
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)] // the default, OutQuad
    public void KnownValues(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);
    }
}
