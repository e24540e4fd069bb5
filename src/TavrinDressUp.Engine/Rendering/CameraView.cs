using Microsoft.Xna.Framework;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>
/// An orthographic view: a centre in the world, a visible height in world units and a target
/// size in pixels. Screen points are pixels with the origin at the bottom left and y up, like the
/// world; <see cref="WorldToTarget"/> gives the pixel of the drawing target, whose rows run from
/// the top.
/// </summary>
public readonly struct CameraView
{
    public CameraView(Vector2 centre, float worldHeight, Point targetSize)
    {
        Centre = centre;
        WorldHeight = worldHeight;
        TargetSize = new Point(Math.Max(1, targetSize.X), Math.Max(1, targetSize.Y));
    }

    public Vector2 Centre { get; }

    public float WorldHeight { get; }

    public Point TargetSize { get; }

    public float PixelsPerUnit => TargetSize.Y / WorldHeight;

    public float WorldWidth => TargetSize.X / PixelsPerUnit;

    public Vector2 WorldToScreen(Vector3 world) => new(
        (world.X - Centre.X) * PixelsPerUnit + TargetSize.X / 2f,
        (world.Y - Centre.Y) * PixelsPerUnit + TargetSize.Y / 2f);

    public Vector3 ScreenToWorld(Vector2 screen, float z = 0) => new(
        (screen.X - TargetSize.X / 2f) / PixelsPerUnit + Centre.X,
        (screen.Y - TargetSize.Y / 2f) / PixelsPerUnit + Centre.Y,
        z);

    /// <summary>The pixel of the drawing target (rows from the top) where a world point lands.</summary>
    public Vector2 WorldToTarget(Vector3 world)
    {
        Vector2 s = WorldToScreen(world);
        return new Vector2(s.X, TargetSize.Y - s.Y);
    }
}
