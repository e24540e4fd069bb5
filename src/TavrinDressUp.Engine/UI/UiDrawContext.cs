using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Text;

namespace TavrinDressUp.Engine.UI;

/// <summary>
/// Draws interface graphics into a target: quads and polygons placed through an object's world
/// transform and the view, with a stack of clip rectangles (in target pixels).
/// </summary>
internal sealed class UiDrawContext
{
    // State objects belong to the device they were first used with, so each device gets its own.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GraphicsDevice, DeviceKit> kits = new();

    private readonly Stack<Rectangle> clips = new();
    private BasicEffect? effect;
    private bool isBegun;

    private DrawContext target;

    /// <summary>Draws through the batch, view and fonts of a camera's (or the screen's) drawing.</summary>
    public UiDrawContext(DrawContext target) => this.target = target;

    /// <summary>
    /// Makes the context as new, drawing through another target: no clips, no batch begun. The
    /// interface keeps its contexts and resets them for each canvas rather than making new ones
    /// every frame.
    /// </summary>
    public void Reset(DrawContext target)
    {
        this.target = target;
        clips.Clear();
        isBegun = false;
    }

    public GraphicsDevice Device => target.Device;

    public SpriteBatch Batch => target.Batch;

    public CameraView View => target.View;

    public FontLibrary? Fonts => target.Fonts;

    private DeviceKit Kit => kits.GetValue(Device, d => new DeviceKit(d));

    public Texture2D White => Kit.White;

    private RasterizerState Clipped => Kit.Clipped;

    private sealed class DeviceKit
    {
        public DeviceKit(GraphicsDevice device)
        {
            White = new Texture2D(device, 1, 1);
            White.SetData(new[] { Color.White });
        }

        public Texture2D White { get; }

        public RasterizerState Clipped { get; } = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    }

    public void Begin()
    {
        if (isBegun)
        {
            return;
        }
        isBegun = true;
        // With no clip of its own, a canvas keeps to what its camera may reach: all of the target
        // for the screen's interface, the part above a covering panel for a world canvas.
        Rectangle clip = clips.Count > 0 ? clips.Peek() : target.Clip;
        if (DrawSignature.Current is { } signature)
        {
            signature.Call(6, DrawSignature.everywhere);
            signature.Add(clip);
            return;
        }
        Device.ScissorRectangle = SceneRenderer.Scissor(clip);
        Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Clipped);
    }

    public void End()
    {
        if (isBegun)
        {
            isBegun = false;
            if (DrawSignature.Current != null)
            {
                return;
            }
            using FrameProbe.SubmitScope submit = FrameProbe.Submitting();
            Batch.End();
        }
    }

    /// <summary>Clips what follows to a world-space rectangle's bounds, within any clip in force.</summary>
    public void PushClip(ReadOnlySpan<Vector3> worldCorners)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (Vector3 c in worldCorners)
        {
            Vector2 t = View.WorldToTarget(c);
            minX = Math.Min(minX, t.X);
            minY = Math.Min(minY, t.Y);
            maxX = Math.Max(maxX, t.X);
            maxY = Math.Max(maxY, t.Y);
        }
        var rect = Rectangle.Intersect(
            new Rectangle((int)MathF.Floor(minX), (int)MathF.Floor(minY), (int)MathF.Ceiling(maxX - MathF.Floor(minX)), (int)MathF.Ceiling(maxY - MathF.Floor(minY))),
            clips.Count > 0 ? clips.Peek() : target.Clip);
        End();
        clips.Push(rect);
        Begin();
    }

    public void PopClip()
    {
        End();
        clips.Pop();
        Begin();
    }

    public bool IsClippedAway => clips.Count > 0 && (clips.Peek().Width <= 0 || clips.Peek().Height <= 0);

    /// <summary>Pixels of the target per canvas unit of this object (along y).</summary>
    public float PixelsPerUnit(GameObject o) => Math.Abs(o.LossyScale.Y) * View.PixelsPerUnit;

    public Vector2 ToTarget(GameObject o, Vector2 local) => View.WorldToTarget(Vector3.Transform(new Vector3(local, 0), o.WorldMatrix));

    /// <summary>Draws a region of a texture over a local rectangle of the object.</summary>
    public void DrawQuad(Texture2D texture, Rectangle source, GameObject o, RectF local, Color premultiplied)
    {
        if (local.Width <= 0 || local.Height <= 0 || source.Width <= 0 || source.Height <= 0)
        {
            return;
        }
        Vector2 topLeft = ToTarget(o, new Vector2(local.X, local.YMax));
        Vector2 topRight = ToTarget(o, new Vector2(local.XMax, local.YMax));
        Vector2 bottomLeft = ToTarget(o, new Vector2(local.X, local.Y));
        Vector2 across = topRight - topLeft;
        Vector2 down = bottomLeft - topLeft;
        float rotation = MathF.Atan2(across.Y, across.X);
        var scale = new Vector2(across.Length() / source.Width, down.Length() / source.Height);
        if (DrawSignature.Current is { } signature)
        {
            Vector2 bottomRight = topRight + down;
            signature.Call(7, DrawSignature.FromCorners(
                Math.Min(Math.Min(topLeft.X, topRight.X), Math.Min(bottomLeft.X, bottomRight.X)),
                Math.Min(Math.Min(topLeft.Y, topRight.Y), Math.Min(bottomLeft.Y, bottomRight.Y)),
                Math.Max(Math.Max(topLeft.X, topRight.X), Math.Max(bottomLeft.X, bottomRight.X)),
                Math.Max(Math.Max(topLeft.Y, topRight.Y), Math.Max(bottomLeft.Y, bottomRight.Y))));
            signature.AddIdentity(texture);
            signature.Add(topLeft);
            signature.Add(source);
            signature.Add(premultiplied);
            signature.Add(rotation);
            signature.Add(scale);
            return;
        }
        if (SceneRenderer.SkipsCall())
        {
            return;
        }
        if (FrameProbe.Active != null)
        {
            FrameProbe.CountQuad(o.Name, topLeft, topRight, bottomLeft, topRight + down,
                clips.Count > 0 ? clips.Peek() : target.Clip);
        }
        Batch.Draw(texture, topLeft, source, premultiplied, rotation, Vector2.Zero, scale, SpriteEffects.None, 0f);
    }

    /// <summary>Draws a filled polygon fan (local points with texture coordinates 0..1 of the texture).</summary>
    public void DrawFan(Texture2D texture, GameObject o, IReadOnlyList<Vector2> local, IReadOnlyList<Vector2> uv, Color premultiplied)
    {
        if (local.Count < 3)
        {
            return;
        }
        if (DrawSignature.Current is { } signature)
        {
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int i = 0; i < local.Count; i++)
            {
                Vector2 t = ToTarget(o, local[i]);
                (minX, minY, maxX, maxY) = (Math.Min(minX, t.X), Math.Min(minY, t.Y), Math.Max(maxX, t.X), Math.Max(maxY, t.Y));
            }
            signature.Call(8, DrawSignature.FromCorners(minX, minY, maxX, maxY));
            signature.AddIdentity(texture);
            signature.Add(premultiplied);
            for (int i = 0; i < local.Count; i++)
            {
                signature.Add(ToTarget(o, local[i]));
                signature.Add(uv[i]);
            }
            return;
        }
        if (SceneRenderer.SkipsCall())
        {
            return;
        }
        End();
        effect ??= new BasicEffect(Device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        effect.Texture = texture;
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, View.TargetSize.X, View.TargetSize.Y, 0, 0, 1);
        var vertices = new VertexPositionColorTexture[(local.Count - 2) * 3];
        for (int i = 1; i < local.Count - 1; i++)
        {
            int v = (i - 1) * 3;
            vertices[v] = Vertex(o, local[0], uv[0], premultiplied);
            vertices[v + 1] = Vertex(o, local[i], uv[i], premultiplied);
            vertices[v + 2] = Vertex(o, local[i + 1], uv[i + 1], premultiplied);
        }
        Device.ScissorRectangle = SceneRenderer.Scissor(clips.Count > 0 ? clips.Peek() : target.Clip);
        Device.RasterizerState = Clipped;
        Device.BlendState = BlendState.AlphaBlend;
        Device.DepthStencilState = DepthStencilState.None;
        Device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (EffectPass pass in effect.CurrentTechnique.Passes)
        {
            using FrameProbe.SubmitScope submit = FrameProbe.Submitting();
            pass.Apply();
            Device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, vertices.Length / 3);
        }
        Begin();
    }

    private VertexPositionColorTexture Vertex(GameObject o, Vector2 local, Vector2 uv, Color color)
    {
        Vector2 t = ToTarget(o, local);
        return new VertexPositionColorTexture(new Vector3(t, 0), color, uv);
    }

    public static Color Premultiply(Color c, float alpha) => ColorMath.Premultiply(c, alpha);
}
