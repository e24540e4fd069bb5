using SkiaSharp;
using TavrinDressUp.ArtBuilder;

namespace TavrinDressUp.ContactSheet;

/// <summary>Draws the anatomy reference faintly over a tile, to see that a body follows it.</summary>
public static class AnatomyOverlay
{
    public static Action<SKCanvas, Outfit> Over(Action<SKCanvas, Outfit> draw, string anatomyFile)
    {
        // The reference has a white ground; multiplying keeps the cat visible through it.
        SvgPicture reference = SvgPicture.Parse(anatomyFile, File.ReadAllText(anatomyFile), ArtCanvas.WIDTH, ArtCanvas.HEIGHT);
        return (canvas, outfit) =>
        {
            draw(canvas, outfit);
            using var paint = new SKPaint { BlendMode = SKBlendMode.Multiply, Color = SKColors.White.WithAlpha(170) };
            canvas.SaveLayer(paint);
            canvas.DrawPicture(reference.Picture);
            canvas.Restore();
        };
    }
}
