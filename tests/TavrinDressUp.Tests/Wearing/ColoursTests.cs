using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.Tests.Wearing;

/// <summary>Colours as text, the free colour's sliders, and the recolouring of a picture by its mask.</summary>
public sealed class ColoursTests
{
    [Theory]
    [InlineData("#4a6fd1", "#4A6FD1")]
    [InlineData("4A6FD1", "#4A6FD1")]
    [InlineData(" #fa0 ", "#FFAA00")]
    [InlineData("#4A6FD", null)]
    [InlineData("#GGGGGG", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("#4A6FD1FF", null)]
    public void AColourIsReadAsHashAndSixHexDigits(string? text, string? expected)
    {
        Assert.Equal(expected != null, Colours.TryParse(text, out string colour));
        Assert.Equal(expected ?? "", colour);
    }

    [Theory]
    [InlineData("#FF0000")]
    [InlineData("#3FA37C")]
    [InlineData("#7EC8F2")]
    [InlineData("#5B5B6E")]
    [InlineData("#FFFFFF")]
    public void HueSaturationAndLightnessGiveTheColourBack(string colour)
    {
        (float hue, float saturation, float lightness) = Colours.ToHsl(colour);
        string back = Colours.FromHsl(hue, saturation, lightness);
        (byte r, byte g, byte b) = Colours.Channels(colour);
        (byte r2, byte g2, byte b2) = Colours.Channels(back);
        Assert.True(Math.Abs(r - r2) <= 1 && Math.Abs(g - g2) <= 1 && Math.Abs(b - b2) <= 1, $"{colour} came back as {back}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void TheShadeSliderRunsFromPaleToDeepAndBack(float shade)
    {
        Assert.Equal(shade, Colours.LightnessToShade(Colours.ShadeToLightness(shade)), 3);
        Assert.True(Colours.ShadeToLightness(shade) >= Colours.ShadeToLightness(Math.Min(1, shade + 0.1f)));
    }

    [Fact]
    public void RecolouringKeepsTheShadingOfTheFabricAndLeavesEverythingElseAsDrawn()
    {
        // Four pixels, premultiplied: fabric at its own shade, fabric in shadow (half as light),
        // a half-covered fabric edge, and an ink outline the mask leaves out.
        byte[] picture = [200, 100, 100, 255, 100, 50, 50, 255, 100, 50, 50, 128, 75, 25, 30, 255];
        byte[] mask = [128, 0, 0, 255, 64, 0, 0, 255, 128, 0, 0, 255, 0, 0, 0, 0];
        TextureData recoloured = Recolouring.Recolour(new TextureData(4, 1, picture), new TextureData(4, 1, mask), "#4080C0");

        byte[] pixels = recoloured.Pixels!;
        Assert.Equal([64, 128, 192, 255], pixels[0..4]);
        Assert.Equal([32, 64, 96, 255], pixels[4..8]);
        Assert.Equal([32, 64, 96, 128], pixels[8..12]);
        Assert.Equal([75, 25, 30, 255], pixels[12..16]);
        // The picture it came from is left as it was.
        Assert.Equal(200, picture[0]);
    }
}
