using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;

namespace TavrinDressUp.Engine.Rendering;

/// <summary>
/// A fingerprint of everything a frame would draw, made by walking the frame's drawing without
/// drawing: every quad, text run, fan, clear and clip adds what it would have sent to the GPU
/// (texture, place, turn, size, colour, clip). Two frames with the same fingerprint show the same
/// picture, so the window draws a frame only when it differs from the last one shown. Nothing has
/// to remember to say that it changed: whatever reaches the drawing reaches the fingerprint.
/// </summary>
public sealed class DrawSignature
{
    // One fingerprint is taken at a time on a thread; the drawing code asks for it here rather
    // than through every call between the frame and a quad.
    [ThreadStatic]
    private static DrawSignature? current;

    private ulong hash;
    private ulong mix;

    // Each call's own fingerprint and the target pixels it can touch, in drawing order, for
    // this fingerprint and the one before: what differs between them is where the picture changed.
    private List<DrawnCall> calls = new();
    private List<DrawnCall> shownCalls = new();
    private ulong callHash;
    private Rectangle callBounds;
    private bool isInCall;

    /// <summary>Bounds of a call that sets state for the calls after it (a clear, a clip): a change there changes everything.</summary>
    public static readonly Rectangle everywhere = new(int.MinValue, int.MinValue, 0, 0);

    private int callKind;

    private readonly record struct DrawnCall(ulong Hash, Rectangle Bounds, int Kind);

    // The kinds of the calls that clear the target (no camera, or a camera's own clear); every
    // kind above them either draws or sets state for what follows.
    private const int LAST_CLEAR_KIND = 2;

    /// <summary>The fingerprint being taken on this thread, or none while the frame really draws.</summary>
    public static DrawSignature? Current => current;

    /// <summary>Draw calls seen by the last fingerprint.</summary>
    public int Calls { get; private set; }

    /// <summary>The fingerprint's value once taken.</summary>
    public ulong Value => hash ^ (mix * 0x9E3779B97F4A7C15UL);

    internal Scope Begin()
    {
        hash = 14695981039346656037UL;
        mix = 0;
        Calls = 0;
        calls.Clear();
        isInCall = false;
        return new Scope(this);
    }

    private void EndCall()
    {
        if (isInCall)
        {
            calls.Add(new DrawnCall(callHash, callBounds, callKind));
            isInCall = false;
        }
    }

    /// <summary>The last fingerprint's picture is the one now shown: later ones are compared with it.</summary>
    public void MarkShown()
    {
        EndCall();
        (shownCalls, calls) = (calls, shownCalls);
        calls.Clear();
    }

    /// <summary>
    /// Where this fingerprint's picture differs from the one shown, in target pixels: the
    /// places of the calls that changed, before and after. None when the whole picture must be
    /// drawn again: calls came or went, or one that sets state for the others changed.
    /// </summary>
    public Rectangle? ChangedRegion()
    {
        EndCall();
        ChangedCalls = null;
        DrawingCalls = 0;
        if (calls.Count != shownCalls.Count)
        {
            return null;
        }
        Rectangle region = Rectangle.Empty;
        int drawing = 0;
        int first = -1;
        int last = -1;
        bool isClearedAfterFirst = false;
        for (int i = 0; i < calls.Count; i++)
        {
            DrawnCall now = calls[i];
            DrawnCall before = shownCalls[i];
            bool isDrawing = now.Bounds != everywhere;
            if (!isDrawing && now.Kind <= LAST_CLEAR_KIND && first >= 0)
            {
                isClearedAfterFirst = true;
            }
            drawing += isDrawing ? 1 : 0;
            if (now.Hash == before.Hash)
            {
                continue;
            }
            if (isDrawing)
            {
                first = first < 0 ? drawing - 1 : first;
                last = drawing - 1;
            }
            if (now.Bounds == everywhere || before.Bounds == everywhere)
            {
                return null;
            }
            region = region.IsEmpty ? now.Bounds : Rectangle.Union(region, now.Bounds);
            region = Rectangle.Union(region, before.Bounds);
        }
        DrawingCalls = drawing;
        ChangedCalls = first < 0 || isClearedAfterFirst ? null : (first, last);
        return region;
    }

    /// <summary>
    /// Found with <see cref="ChangedRegion"/>: the first and last changed call counted among the
    /// calls that draw (clears and clips not counted), when the picture changed in part and no
    /// clear follows the first of them; otherwise none.
    /// </summary>
    public (int First, int Last)? ChangedCalls { get; private set; }

    /// <summary>
    /// Adds where each call that draws, from the given one on (counted as in <see cref="ChangedCalls"/>),
    /// can touch the target in this fingerprint.
    /// </summary>
    public void AddDrawnFrom(int firstDrawing, List<Rectangle> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        EndCall();
        int drawing = 0;
        foreach (DrawnCall call in calls)
        {
            if (call.Bounds != everywhere && drawing++ >= firstDrawing && !call.Bounds.IsEmpty)
            {
                into.Add(call.Bounds);
            }
        }
    }

    /// <summary>Found with <see cref="ChangedRegion"/>: how many of the fingerprint's calls draw, when it changed in part.</summary>
    public int DrawingCalls { get; private set; }

    internal readonly struct Scope : IDisposable
    {
        private readonly DrawSignature? previous;

        public Scope(DrawSignature signature)
        {
            previous = current;
            current = signature;
        }

        public void Dispose()
        {
            current?.EndCall();
            current = previous;
        }
    }

    /// <summary>Counts one draw call that can touch the given target pixels (or sets state: <see cref="everywhere"/>); its arguments follow.</summary>
    public void Call(int kind, Rectangle bounds)
    {
        EndCall();
        Calls++;
        isInCall = true;
        callHash = 14695981039346656037UL;
        callBounds = bounds;
        callKind = kind;
        Add(kind);
    }

    /// <summary>
    /// The target pixels a quad or run of text can touch, from a point it turns about and the
    /// farthest any of its corners lies from there, with a margin for filtering and glyph edges.
    /// </summary>
    public static Rectangle Around(Vector2 centre, float reach, float margin = 3)
    {
        float r = reach + margin;
        return FromCorners(centre.X - r, centre.Y - r, centre.X + r, centre.Y + r);
    }

    /// <summary>The target pixels inside the corners' box, with a margin of a few pixels.</summary>
    public static Rectangle FromCorners(float minX, float minY, float maxX, float maxY, float margin = 3)
    {
        int x = (int)MathF.Floor(minX - margin);
        int y = (int)MathF.Floor(minY - margin);
        return new Rectangle(x, y, (int)MathF.Ceiling(maxX + margin) - x, (int)MathF.Ceiling(maxY + margin) - y);
    }

    public void Add(ulong value)
    {
        callHash = (callHash ^ value) * 1099511628211UL;
        // FNV-1a over the value's 64 bits at once, and a second, independent running mix: a
        // missed frame needs both to collide.
        hash = (hash ^ value) * 1099511628211UL;
        mix = (mix + value + 0x632BE59BD9B4E019UL) * 0xD6E8FEB86659FD93UL;
        mix ^= mix >> 32;
    }

    public void Add(int value) => Add((ulong)(uint)value);

    public void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));

    public void Add(bool value) => Add(value ? 1UL : 2UL);

    public void Add(Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }

    public void Add(Color value) => Add((ulong)value.PackedValue);

    public void Add(Rectangle value)
    {
        Add(((ulong)(uint)value.X << 32) | (uint)value.Y);
        Add(((ulong)(uint)value.Width << 32) | (uint)value.Height);
    }

    /// <summary>An object by identity: the same texture or font, not an equal one.</summary>
    public void AddIdentity(object? value) => Add(value == null ? 0UL : (ulong)(uint)RuntimeHelpers.GetHashCode(value) | ((ulong)value.GetType().GetHashCode() << 32));

    /// <summary>A text by its characters.</summary>
    public void Add(string value)
    {
        Add(value.Length);
        foreach (char c in value)
        {
            hash = (hash ^ c) * 1099511628211UL;
            callHash = (callHash ^ c) * 1099511628211UL;
        }
        Add((ulong)(uint)string.GetHashCode(value, StringComparison.Ordinal));
    }
}
