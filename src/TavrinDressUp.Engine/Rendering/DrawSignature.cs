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
        return new Scope(this);
    }

    internal readonly struct Scope : IDisposable
    {
        private readonly DrawSignature? previous;

        public Scope(DrawSignature signature)
        {
            previous = current;
            current = signature;
        }

        public void Dispose() => current = previous;
    }

    /// <summary>Counts one draw call; its arguments follow.</summary>
    public void Call(int kind)
    {
        Calls++;
        Add(kind);
    }

    public void Add(ulong value)
    {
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
        }
        Add((ulong)(uint)string.GetHashCode(value, StringComparison.Ordinal));
    }
}
