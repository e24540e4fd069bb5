namespace TavrinDressUp.Engine.Resources;

/// <summary>
/// Keeps the pictures loaded from single files within a number of bytes. At the end of every
/// frame, while the pictures in memory take more than <see cref="Bytes"/>, the one used longest
/// ago is released (its texture and pixels let go; it is read again when next used), except a
/// picture that something shows (it is held), one used in this frame or the one before, and the
/// <see cref="KeptRecent"/> most recently used. Sprite sheets and pictures made in code are not
/// counted and stay. Without a budget set, nothing is ever released.
/// </summary>
public sealed class PictureBudget
{
    private readonly List<TextureData> tracked = new();
    private readonly List<TextureData> candidates = new();
    private readonly List<Microsoft.Xna.Framework.Graphics.Texture2D> retired = new();
    private long uses;

    /// <summary>The bytes the counted pictures may take before the least recently used go; no limit until the game sets one.</summary>
    public long Bytes { get; set; } = long.MaxValue;

    /// <summary>How many of the most recently used pictures stay even when nothing shows them.</summary>
    public int KeptRecent { get; set; } = 8;

    /// <summary>The bytes of the counted pictures now in memory, on the device, or being decoded.</summary>
    public long ResidentBytes { get; private set; }

    /// <summary>The bytes of the counted pictures that something shows now: what the budget may never release.</summary>
    public long HeldBytes
    {
        get
        {
            long held = 0;
            foreach (TextureData picture in tracked)
            {
                if (picture.Holders > 0 && picture.IsResident)
                {
                    held += picture.ByteCount;
                }
            }
            return held;
        }
    }

    /// <summary>
    /// What the textures of the counted pictures take on the device now. The budget counts every
    /// picture at its full size, so this is less where the window shows pictures smaller.
    /// </summary>
    public long TextureBytes
    {
        get
        {
            long bytes = 0;
            foreach (TextureData picture in tracked)
            {
                bytes += picture.TextureBytes;
            }
            return bytes;
        }
    }

    /// <summary>How many pictures the budget counts, in memory or released.</summary>
    public int Count => tracked.Count;

    /// <summary>How many pictures it has released since it began.</summary>
    public int ReleaseCount { get; private set; }

    /// <summary>Frames ended so far; a use is stamped with the frame it falls in.</summary>
    public long Frame { get; private set; }

    /// <summary>Counts a picture that can be read again from its file; any other is left alone.</summary>
    public void Track(TextureData picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (!picture.IsReleasable || picture.Budget != null)
        {
            return;
        }
        picture.Budget = this;
        tracked.Add(picture);
        if (picture.IsResident)
        {
            ResidentBytes += picture.ByteCount;
        }
        Touch(picture);
    }

    /// <summary>Marks a picture as used now: loaded, shown, drawn.</summary>
    public void Touch(TextureData picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        picture.LastUse = ++uses;
        picture.LastUseFrame = Frame;
    }

    internal void Released(TextureData picture)
    {
        ResidentBytes -= picture.ByteCount;
        ReleaseCount++;
    }

    internal void Reloaded(TextureData picture)
    {
        ResidentBytes += picture.ByteCount;
        Touch(picture);
    }

    /// <summary>A texture replaced by one of another size: disposed at the end of the frame, once every batch that drew it has ended.</summary>
    internal void Retire(Microsoft.Xna.Framework.Graphics.Texture2D texture) => retired.Add(texture);

    internal void Forget(TextureData picture)
    {
        tracked.Remove(picture);
        picture.Budget = null;
    }

    /// <summary>Ends a frame: releases what is over the budget, least recently used first. The runtime calls it after drawing.</summary>
    public void EndFrame()
    {
        bool isAnyLetGo = retired.Count > 0;
        foreach (Microsoft.Xna.Framework.Graphics.Texture2D texture in retired)
        {
            texture.Dispose();
        }
        retired.Clear();
        if (ResidentBytes > Bytes)
        {
            int released = ReleaseCount;
            Trim();
            isAnyLetGo |= ReleaseCount != released;
        }
        if (isAnyLetGo)
        {
            // Textures and pixels let go free small blocks of the driver's inside the C heaps too.
            NativeHeap.GiveBackFreePages();
        }
        Frame++;
    }

    private void Trim()
    {
        candidates.Clear();
        foreach (TextureData picture in tracked)
        {
            // Whatever this frame or the last one used may still be on its way to the screen:
            // loaded for a part whose renderer only starts next frame, say.
            if (picture.Holders == 0 && picture.LastUseFrame < Frame - 1 && picture.IsResident)
            {
                candidates.Add(picture);
            }
        }
        if (candidates.Count <= KeptRecent)
        {
            return;
        }
        candidates.Sort(byLastUse);
        int releasable = candidates.Count - KeptRecent;
        for (int i = 0; i < releasable && ResidentBytes > Bytes; i++)
        {
            candidates[i].Release();
        }
        candidates.Clear();
    }

    private static readonly Comparison<TextureData> byLastUse = (a, b) => a.LastUse.CompareTo(b.LastUse);
}
