using System.Buffers;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace TavrinDressUp.Engine.Resources;

/// <summary>
/// A picture's pixels, kept as premultiplied RGBA until a graphics device asks for them; the
/// headless host never uploads and only needs the size. A picture loaded from one of the
/// game's own PNG files knows its size at once and has its pixels decoded on a worker, so a
/// scene that loads dozens of pictures has them decoded side by side while it builds; the
/// first use of the pixels waits for them. Such a picture keeps its pixels outside the managed
/// heap, and it can be released (texture and pixels let go) and read from its file again when it
/// is next used: see <see cref="PictureBudget"/>. Whatever shows it holds it meanwhile.
/// </summary>
public sealed class TextureData : IDisposable
{
    // Rows go to the device through this much of a reused buffer at a time.
    private const int UPLOAD_BYTES = 256 * 1024;

    [ThreadStatic]
    private static byte[]? uploadBuffer;

    // Made in code or decoded from a stream: these stay as long as the picture.
    private byte[]? managedPixels;

    // Decoded from the picture's file.
    private NativePixels? nativePixels;

    // The same pixels already averaged down for a smaller texture, made on the worker that read
    // them, so that making that texture here is only its upload.
    private NativePixels? reducedPixels;
    private int reducedBy;

    // The texture of the reduced copy being put on the device a band of rows at a time, ahead of
    // its first draw; nothing draws it before its last row is in.
    private Texture2D? building;
    private int buildingRows;
    private Task<Decoded>? pending;
    private readonly object pendingGate = new();
    private Texture2D? texture;

    // How the pixels are made again after a release: read from the picture's file, or from the
    // files a picture made in code came from. A picture without it (made in code from nothing it
    // can read again, or from a stream) is never released.
    private readonly Func<Decoded>? remake;

    private readonly Dictionary<Rectangle, Rectangle> opaqueBounds = new();

    // The texture on the device may stand for the picture at a fraction of its size: each of its
    // texels for a square of this many pixels a side. The finest asked for lately decides it; a
    // texture finer than that is made again coarser on a worker once nothing asked for more for
    // a while (a capture draws at full size, the window then goes back to what it shows).
    private int reduction = 1;
    private int finestAsked = 1;
    private long finestAskedAt;
    private Task<Decoded>? rereading;
    private long rereadAt;

    private readonly record struct Decoded(NativePixels Pixels, Rectangle Drawn, NativePixels? Reduced = null, int ReducedBy = 1)
    {
        public void Dispose()
        {
            Pixels.Dispose();
            Reduced?.Dispose();
        }
    }

    private TextureData(int width, int height, Task<Decoded> decoding, Func<Decoded> remake)
    {
        Width = width;
        Height = height;
        pending = decoding;
        this.remake = remake;
    }

    /// <summary>Makes a picture's premultiplied pixels in place from another picture's of the same size.</summary>
    public delegate void Combine(Span<byte> pixels, ReadOnlySpan<byte> other);

    /// <summary>
    /// A picture made from two of the game's PNG files of the same size (a picture and its mask,
    /// say): both are decoded on a worker and the first's pixels changed by the second's. It is
    /// made again the same way whenever it is needed after a release, so it can live under a
    /// budget like a picture read from one file. None when either file is not a PNG the fast
    /// decoder reads, or their sizes differ.
    /// </summary>
    public static TextureData? FromFiles(string file, string other, Combine combine)
    {
        ArgumentNullException.ThrowIfNull(combine);
        string first = Path.GetFullPath(file);
        string second = Path.GetFullPath(other);
        if (ReadSize(first) is not { } size || ReadSize(second) != size)
        {
            return null;
        }
        (int width, int height) = size;
        Decoded Make()
        {
            var pixels = new NativePixels(width * height * 4);
            try
            {
                DecodeFileInto(first, width, height, pixels.Span);
                using (var mask = new NativePixels(width * height * 4))
                {
                    DecodeFileInto(second, width, height, mask.Span);
                    combine(pixels.Span, mask.Span);
                }
                return new Decoded(pixels, ScanDrawn(pixels.Span, width, new Rectangle(0, 0, width, height)));
            }
            catch
            {
                pixels.Dispose();
                throw;
            }
        }
        return new TextureData(width, height, Task.Run(Make), Make);
    }

    // The size from a PNG's header alone: its first bytes.
    private static (int Width, int Height)? ReadSize(string path)
    {
        Span<byte> start = stackalloc byte[64];
        using FileStream stream = File.OpenRead(path);
        int read = stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
        return PngDecoder.ReadHeader(start[..read]) is { IsSupported: true } header ? (header.Width, header.Height) : null;
    }

    public TextureData(int width, int height, byte[] premultipliedRgba)
    {
        ArgumentNullException.ThrowIfNull(premultipliedRgba);
        if (premultipliedRgba.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(premultipliedRgba));
        }
        Width = width;
        Height = height;
        managedPixels = premultipliedRgba;
    }

    public TextureData(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Width = texture.Width;
        Height = texture.Height;
        this.texture = texture;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>What its pixels take in memory or on the device: four bytes a pixel.</summary>
    public long ByteCount => 4L * Width * Height;

    /// <summary>It can be let go and read from its file again.</summary>
    public bool IsReleasable => remake != null;

    /// <summary>Its pixels are in memory, on the device, or being decoded.</summary>
    public bool IsResident
    {
        get
        {
            lock (pendingGate)
            {
                return HasContent;
            }
        }
    }

    private bool HasContent => texture != null || managedPixels != null || nativePixels != null || pending != null;

    /// <summary>How many things show it now (renderers, images, buttons): a held picture is never released.</summary>
    public int Holders { get; private set; }

    /// <summary>The budget that may release it; none for a picture that stays (a sheet, a picture made in code).</summary>
    internal PictureBudget? Budget { get; set; }

    /// <summary>The budget's count of uses when it was last used, and the frame of that use.</summary>
    internal long LastUse { get; set; }

    internal long LastUseFrame { get; set; }

    /// <summary>Something starts showing it.</summary>
    public void Hold()
    {
        Holders++;
        Budget?.Touch(this);
    }

    /// <summary>Something stops showing it. The moment counts as a use: what was just shown is kept a while.</summary>
    public void Unhold()
    {
        if (Holders > 0)
        {
            Holders--;
        }
        Budget?.Touch(this);
    }

    /// <summary>
    /// Lets the texture and the pixels go, for a picture that can be read again; its size and
    /// drawn bounds are kept. False when it cannot be released or nothing was in memory.
    /// </summary>
    public bool Release()
    {
        if (remake == null)
        {
            return false;
        }
        lock (pendingGate)
        {
            if (!HasContent)
            {
                return false;
            }
            DropContent();
        }
        Budget?.Released(this);
        return true;
    }

    // Under the gate. A decoding still under way finishes on its own; its pixels are freed when
    // its task is collected.
    private void DropContent()
    {
        pending = null;
        DropReread();
        texture?.Dispose();
        texture = null;
        managedPixels = null;
        nativePixels?.Dispose();
        nativePixels = null;
        DropReduced();
    }

    private void DropReduced()
    {
        reducedPixels?.Dispose();
        reducedPixels = null;
        reducedBy = 1;
        building?.Dispose();
        building = null;
        buildingRows = 0;
    }

    // Under the gate: pixels read on a worker become the picture's, with their reduced copy if one was made.
    private void TakeDecoded(Decoded decoded)
    {
        nativePixels?.Dispose();
        nativePixels = decoded.Pixels;
        DropReduced();
        reducedPixels = decoded.Reduced;
        reducedBy = decoded.Reduced == null ? 1 : decoded.ReducedBy;
    }

    /// <summary>
    /// Starts reading a released picture from its file again on a worker, so that its next use
    /// finds the pixels ready; a picture in memory is left as it is.
    /// </summary>
    public void ReadAhead()
    {
        if (remake == null)
        {
            return;
        }
        bool isStarted = false;
        lock (pendingGate)
        {
            if (!HasContent)
            {
                pending = Task.Run(remake);
                isStarted = true;
            }
        }
        if (isStarted)
        {
            Budget?.Reloaded(this);
        }
    }

    /// <summary>
    /// As <see cref="ReadAhead()"/>, and the worker also averages the pixels down for a texture
    /// <paramref name="wanted"/> times smaller a side (<see cref="ReductionFor"/>), so that the
    /// draw that asks for that texture only uploads it. A picture already decoded and waiting for
    /// its texture has its reduced copy made on a worker too; one whose texture is on the device,
    /// or that is never reduced, is left as it is.
    /// </summary>
    public void ReadAhead(int wanted)
    {
        wanted = Math.Clamp(wanted, 1, MAX_REDUCTION);
        if (remake == null || !IsReducible || wanted == 1)
        {
            ReadAhead();
            return;
        }
        bool isStarted = false;
        lock (pendingGate)
        {
            if (texture is { IsDisposed: false } || (reducedPixels != null && reducedBy == wanted))
            {
                return;
            }
            if (pending != null)
            {
                // Reduced as soon as it is decoded, on the same worker.
                Task<Decoded> decoding = pending;
                pending = decoding.ContinueWith(t => WithReduced(t.GetAwaiter().GetResult(), Width, Height, wanted), CancellationToken.None,
                    TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            }
            else if (nativePixels != null)
            {
                // Decoded already: handed to a worker to be reduced, and waited for as a decoding is.
                var decoded = new Decoded(nativePixels, KnownDrawn());
                nativePixels = null;
                DropReduced();
                pending = Task.Run(() => WithReduced(decoded, Width, Height, wanted));
            }
            else if (!HasContent)
            {
                pending = Task.Run(() => WithReduced(remake(), Width, Height, wanted));
                isStarted = true;
            }
        }
        if (isStarted)
        {
            Budget?.Reloaded(this);
        }
    }

    /// <summary>
    /// Puts the texture on the device ahead of its first draw, about <paramref name="maxBytes"/>
    /// of it in this call, from the copy a worker averaged down (<see cref="ReadAhead(int)"/>):
    /// true once it is made. Nothing draws the part uploaded so far; a draw that comes first
    /// makes the texture whole at once. Pixels still on a worker: false, and nothing done. A
    /// picture with no such copy has its texture made whole here.
    /// </summary>
    public bool MakeTextureAhead(GraphicsDevice device, int wanted, int maxBytes)
    {
        wanted = IsReducible ? Math.Clamp(wanted, 1, MAX_REDUCTION) : 1;
        if (texture is { IsDisposed: false })
        {
            return true;
        }
        if (!IsReadyToUpload)
        {
            return false;
        }
        WaitForPixels();
        // Touch areas fit what is drawn; keep that answer before the pixels go.
        OpaqueBounds(new Rectangle(0, 0, Width, Height));
        lock (pendingGate)
        {
            if (reducedPixels != null && reducedBy == wanted && texture == null)
            {
                int width = (Width + wanted - 1) / wanted;
                int height = (Height + wanted - 1) / wanted;
                if (building == null)
                {
                    building = new Texture2D(device, width, height, false, SurfaceFormat.Color);
                    buildingRows = 0;
                }
                buildingRows += UploadRows(building, reducedPixels.Span, width, height, buildingRows, maxBytes);
                if (buildingRows < height)
                {
                    return false;
                }
                Texture2D made = building;
                building = null;
                nativePixels?.Dispose();
                nativePixels = null;
                DropReduced();
                texture = made;
                reduction = wanted;
                Budget?.Touch(this);
                return true;
            }
        }
        GetTexture(device, wanted);
        return true;
    }

    /// <summary>Its pixels are read, or there is nothing to read: making its texture now waits for no worker.</summary>
    public bool IsReadyToUpload
    {
        get
        {
            lock (pendingGate)
            {
                return texture is { IsDisposed: false } || pending == null || pending.IsCompleted;
            }
        }
    }

    /// <summary>The copy a worker averaged down for the next texture, once read: how many pixels a side each texel stands for, and its pixels; none when there is none.</summary>
    internal (int By, byte[] Pixels)? ReducedAhead()
    {
        WaitForPixels();
        lock (pendingGate)
        {
            return reducedPixels == null ? null : (reducedBy, reducedPixels.Span.ToArray());
        }
    }

    // Under the gate: what is known of the whole picture's drawn part (worked out when it was decoded).
    private Rectangle KnownDrawn()
    {
        var whole = new Rectangle(0, 0, Width, Height);
        lock (opaqueBounds)
        {
            return opaqueBounds.TryGetValue(whole, out Rectangle known) ? known : whole;
        }
    }

    // On a worker: the decoded pixels and their copy averaged down r times a side.
    private static Decoded WithReduced(Decoded decoded, int width, int height, int r)
    {
        if (decoded.Reduced != null && decoded.ReducedBy == r)
        {
            return decoded;
        }
        decoded.Reduced?.Dispose();
        int intoWidth = (width + r - 1) / r;
        int intoHeight = (height + r - 1) / r;
        var smaller = new NativePixels(intoWidth * intoHeight * 4);
        try
        {
            Reduce(decoded.Pixels.Span, width, height, r, smaller.Span, intoWidth, intoHeight);
        }
        catch
        {
            smaller.Dispose();
            throw;
        }
        return decoded with { Reduced = smaller, ReducedBy = r };
    }

    /// <summary>
    /// The smallest rectangle inside a region that holds every pixel that is not fully
    /// transparent (the whole region when the pixels are no longer in memory). Worked out once per
    /// region, while the pixels are still here; a released picture keeps the answers it had.
    /// </summary>
    public Rectangle OpaqueBounds(Rectangle region)
    {
        lock (opaqueBounds)
        {
            if (opaqueBounds.TryGetValue(region, out Rectangle known))
            {
                return known;
            }
        }
        WaitForPixels();
        lock (pendingGate)
        {
            lock (opaqueBounds)
            {
                if (opaqueBounds.TryGetValue(region, out Rectangle known))
                {
                    return known;
                }
                Rectangle bounds = managedPixels != null ? ScanDrawn(managedPixels, Width, region)
                    : nativePixels != null ? ScanDrawn(nativePixels.Span, Width, region)
                    : region;
                opaqueBounds[region] = bounds;
                return bounds;
            }
        }
    }

    private static Rectangle ScanDrawn(ReadOnlySpan<byte> pixels, int width, Rectangle region)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = region.Top; y < region.Bottom; y++)
        {
            for (int x = region.Left; x < region.Right; x++)
            {
                if (pixels[(y * width + x) * 4 + 3] != 0)
                {
                    // Plain comparisons: this runs for every pixel of a full-screen picture.
                    if (x < minX)
                    {
                        minX = x;
                    }
                    if (x > maxX)
                    {
                        maxX = x;
                    }
                    if (y < minY)
                    {
                        minY = y;
                    }
                    maxY = y;
                }
            }
        }
        return maxX < 0 ? new Rectangle(region.Center.X, region.Center.Y, 0, 0)
            : new Rectangle(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    // A damaged file whose header was sound shows as nothing: its pixels stay transparent. A
    // released picture is read again here when nobody read it ahead.
    private void WaitForPixels()
    {
        if (Volatile.Read(ref pending) == null)
        {
            if (remake == null || texture != null || nativePixels != null)
            {
                return;
            }
            ReadAhead();
        }
        lock (pendingGate)
        {
            if (pending == null)
            {
                return;
            }
            try
            {
                Decoded decoded = pending.GetAwaiter().GetResult();
                TakeDecoded(decoded);
                lock (opaqueBounds)
                {
                    opaqueBounds[new Rectangle(0, 0, Width, Height)] = decoded.Drawn;
                }
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Diagnostics.Log.Info($"A picture could not be read: {e.Message}");
                nativePixels = new NativePixels(Width * Height * 4);
                nativePixels.Span.Clear();
                DropReduced();
            }
            Volatile.Write(ref pending, null);
        }
    }

    /// <summary>Decodes a PNG (or any format stb_image reads) and premultiplies its alpha.</summary>
    public static TextureData Decode(Stream stream)
    {
        ImageResult image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        Premultiply(image.Data);
        return new TextureData(image.Width, image.Height, image.Data);
    }

    /// <summary>Decodes a picture file's bytes: the game's own PNGs by the fast path, anything else by stb_image.</summary>
    public static TextureData Decode(byte[] file)
    {
        if (PngDecoder.TryDecode(file, out int width, out int height, out byte[] rgba))
        {
            Premultiply(rgba);
            return new TextureData(width, height, rgba);
        }
        using var stream = new MemoryStream(file, writable: false);
        return Decode(stream);
    }

    private static void Premultiply(Span<byte> data)
    {
        // Sprites are blended as premultiplied colour; PNG files store straight alpha.
        for (int i = 0; i < data.Length; i += 4)
        {
            int a = data[i + 3];
            if (a == 255)
            {
                continue;
            }
            data[i] = (byte)((data[i] * a + 127) / 255);
            data[i + 1] = (byte)((data[i + 1] * a + 127) / 255);
            data[i + 2] = (byte)((data[i + 2] * a + 127) / 255);
        }
    }

    public static TextureData Load(string path)
    {
        // A failed early decode is thrown here, as a late one would be.
        return prefetched.TryTake(path, out TextureData? early) ? early : FromFile(path);
    }

    // The game's own PNGs are read and decoded on a worker, with their drawn part worked out
    // there too while the pixels are at hand: the caller's thread (the game loop's, when a part
    // first shows a picture) reads the header's few bytes alone. Any other file is decoded here.
    private static TextureData FromFile(string path)
    {
        string full = Path.GetFullPath(path);
        if (ReadSize(full) is (int width, int height))
        {
            return new TextureData(width, height, Task.Run(() => DecodeFile(full, width, height)), () => DecodeFile(full, width, height));
        }
        return Decode(File.ReadAllBytes(full));
    }

    // A released picture read again. The file's bytes are borrowed, not allocated, and given back
    // as soon as they are decoded. A file that changed its size since is not the same picture.
    private static Decoded DecodeFile(string path, int width, int height)
    {
        var pixels = new NativePixels(width * height * 4);
        try
        {
            DecodeFileInto(path, width, height, pixels.Span);
            return new Decoded(pixels, ScanDrawn(pixels.Span, width, new Rectangle(0, 0, width, height)));
        }
        catch
        {
            pixels.Dispose();
            throw;
        }
    }

    private static void DecodeFileInto(string path, int width, int height, Span<byte> rgba)
    {
        using FileStream stream = File.OpenRead(path);
        int length = checked((int)stream.Length);
        byte[] file = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            stream.ReadExactly(file, 0, length);
            if (PngDecoder.ReadHeader(file.AsSpan(0, length)) is not { IsSupported: true } header || header.Width != width || header.Height != height)
            {
                throw new InvalidDataException($"{path} is no longer the picture it was.");
            }
            PngDecoder.DecodeInto(file, length, header, rgba);
            Premultiply(rgba);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(file);
        }
    }

    private static readonly Storage.WorkAhead<TextureData> prefetched = new();

    /// <summary>
    /// Starts decoding pictures on worker threads that <see cref="Load"/> will soon ask for, so
    /// that the decoding overlaps the opening of the window. Each early picture is handed out
    /// once; a path that is never loaded only costs its memory.
    /// </summary>
    public static void Prefetch(IEnumerable<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        foreach (string path in paths)
        {
            if (File.Exists(path))
            {
                prefetched.Begin(path, () => FromFile(path));
            }
        }
    }

    /// <summary>The texture on the device at the picture's full size, made on first use; a released picture is read again first.</summary>
    public Texture2D GetTexture(GraphicsDevice device) => GetTexture(device, 1);

    /// <summary>The most a texture is reduced: a quarter of the picture's size a side.</summary>
    public const int MAX_REDUCTION = 4;

    // How long a texture finer than what is asked for now stays, for the next capture.
    private const long SETTLE_MILLISECONDS = 2000;

    /// <summary>
    /// How many of the picture's pixels a side one texel may stand for when the picture is drawn
    /// at this many target pixels a picture pixel: 2 for a picture shown at half its size. A
    /// texel may be stretched over up to 1.25 target pixels, so a part that swells a little as it
    /// pops on keeps its texture.
    /// </summary>
    public static int ReductionFor(float targetPixelsPerPixel)
    {
        int r = 1;
        while (r < MAX_REDUCTION && targetPixelsPerPixel * r * 2 <= 1.25f)
        {
            r *= 2;
        }
        return r;
    }

    /// <summary>
    /// A picture that can be read again from its file and lives under the budget may have its
    /// texture at a fraction of its size; any other is always full size.
    /// </summary>
    public bool IsReducible => remake != null && Budget != null;

    /// <summary>How many of the picture's pixels a side each texel of its texture stands for now (1: full size).</summary>
    public int TextureReduction => reduction;

    /// <summary>What its texture takes on the device now: none before it is made or after a release.</summary>
    public long TextureBytes
    {
        get
        {
            Texture2D? made = texture;
            return made == null || made.IsDisposed ? 0 : 4L * made.Width * made.Height;
        }
    }

    /// <summary>
    /// The texture on the device, at most <paramref name="wanted"/> times smaller a side than the
    /// picture (<see cref="ReductionFor"/>): a texture coarser than asked is made again finer at
    /// once, from pixels in memory or read again; one finer than needed stays a while and is then
    /// made coarser on a worker, drawn as it is meanwhile. Regions of the picture are in its own
    /// pixels; divide them by <see cref="TextureReduction"/> for the texture's.
    /// </summary>
    public Texture2D GetTexture(GraphicsDevice device, int wanted)
    {
        Budget?.Touch(this);
        wanted = IsReducible ? Math.Clamp(wanted, 1, MAX_REDUCTION) : 1;
        long now = Environment.TickCount64;
        if (wanted <= finestAsked || now - finestAskedAt > SETTLE_MILLISECONDS)
        {
            finestAsked = wanted;
            finestAskedAt = now;
        }
        if (texture == null || texture.IsDisposed)
        {
            WaitForPixels();
            // Touch areas fit what is drawn; keep that answer before the pixels go.
            OpaqueBounds(new Rectangle(0, 0, Width, Height));
            lock (pendingGate)
            {
                DropReread();
                if (managedPixels != null)
                {
                    var made = new Texture2D(device, Width, Height, false, SurfaceFormat.Color);
                    made.SetData(managedPixels);
                    // Once on the device the copy in memory is no longer needed.
                    managedPixels = null;
                    texture = made;
                    reduction = 1;
                }
                else if (nativePixels != null)
                {
                    TakeNative(device, wanted);
                }
                else
                {
                    throw new InvalidOperationException("The picture's pixels were already released.");
                }
            }
        }
        else if (wanted < reduction)
        {
            MakeFiner(device, wanted);
        }
        else if (reduction < finestAsked)
        {
            MakeCoarser(device);
        }
        else if (rereading != null && now - rereadAt > SETTLE_MILLISECONDS)
        {
            // Read ahead for a capture that did not come or did not draw it: not needed after all.
            lock (pendingGate)
            {
                DropReread();
            }
        }
        return texture!;
    }

    // Under the gate: the pixels in memory go to the device at the reduction asked, and are let go.
    private void TakeNative(GraphicsDevice device, int wanted)
    {
        Texture2D made = reducedPixels != null && reducedBy == wanted
            ? Upload(device, reducedPixels.Span, (Width + wanted - 1) / wanted, (Height + wanted - 1) / wanted)
            : MakeTexture(device, nativePixels!.Span, wanted);
        nativePixels?.Dispose();
        nativePixels = null;
        DropReduced();
        if (texture != null)
        {
            // A batch may still hold the old one for a draw it has not made yet.
            if (Budget != null)
            {
                Budget.Retire(texture);
            }
            else
            {
                texture.Dispose();
            }
        }
        texture = made;
        reduction = wanted;
    }

    // A capture at full size, say, after the window drew it smaller: read again now, as the
    // picture must be exact in this very draw. One that can no longer be read stays as it was.
    private void MakeFiner(GraphicsDevice device, int wanted)
    {
        lock (pendingGate)
        {
            if (nativePixels == null)
            {
                Decoded? decoded = TakeReread();
                try
                {
                    decoded ??= remake!();
                }
                catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    Diagnostics.Log.Info($"A picture could not be read again: {e.Message}");
                    return;
                }
                TakeDecoded(decoded.Value);
            }
            TakeNative(device, wanted);
        }
    }

    // Nothing asked for this much for a while: read it again on a worker, and once it is read
    // put the coarser texture in the finer one's place.
    private void MakeCoarser(GraphicsDevice device)
    {
        lock (pendingGate)
        {
            if (rereading == null)
            {
                // Averaged down on the worker too: only the upload is left for the draw.
                int coarser = finestAsked;
                rereading = Task.Run(() => WithReduced(remake!(), Width, Height, coarser));
                rereadAt = Environment.TickCount64;
                return;
            }
            if (!rereading.IsCompleted)
            {
                return;
            }
            if (TakeReread() is { } decoded)
            {
                TakeDecoded(decoded);
                TakeNative(device, finestAsked);
            }
        }
    }

    /// <summary>
    /// Starts reading the picture again on a worker when its texture is smaller than the picture,
    /// so that a full-size draw soon after (a capture) finds it read: a capture asks for every
    /// picture it draws at once, and they are read side by side instead of one after another.
    /// </summary>
    public void ReadFullSizeAhead()
    {
        lock (pendingGate)
        {
            if (reduction > 1 && texture != null && nativePixels == null && rereading == null && remake != null)
            {
                rereading = Task.Run(remake);
                rereadAt = Environment.TickCount64;
            }
        }
    }

    // Under the gate: a finished read again of the picture, or none (not begun, or failed).
    private Decoded? TakeReread()
    {
        Task<Decoded>? task = rereading;
        rereading = null;
        if (task == null)
        {
            return null;
        }
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Diagnostics.Log.Info($"A picture could not be read again: {e.Message}");
            return null;
        }
    }

    // Under the gate. A read still under way frees its pixels when it ends.
    private void DropReread()
    {
        Task<Decoded>? task = rereading;
        rereading = null;
        if (task == null)
        {
            return;
        }
        if (task.IsCompletedSuccessfully)
        {
            task.Result.Dispose();
        }
        else
        {
            task.ContinueWith(static t => t.Result.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        }
    }

    private Texture2D MakeTexture(GraphicsDevice device, ReadOnlySpan<byte> pixels, int r)
    {
        if (r == 1)
        {
            return Upload(device, pixels, Width, Height);
        }
        int width = (Width + r - 1) / r;
        int height = (Height + r - 1) / r;
        using var smaller = new NativePixels(width * height * 4);
        Reduce(pixels, Width, Height, r, smaller.Span, width, height);
        return Upload(device, smaller.Span, width, height);
    }

    /// <summary>
    /// Each texel the mean of the square of r×r pixels it stands for (those inside the picture at
    /// its right and bottom edges). The pixels are premultiplied, so a plain mean of each channel
    /// is the right mix of colour and coverage.
    /// </summary>
    internal static void Reduce(ReadOnlySpan<byte> pixels, int width, int height, int r, Span<byte> into, int intoWidth, int intoHeight)
    {
        for (int y = 0; y < intoHeight; y++)
        {
            int y0 = y * r;
            int y1 = Math.Min(height, y0 + r);
            for (int x = 0; x < intoWidth; x++)
            {
                int x0 = x * r;
                int x1 = Math.Min(width, x0 + r);
                int red = 0, green = 0, blue = 0, alpha = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int at = (sy * width + x0) * 4;
                    for (int sx = x0; sx < x1; sx++, at += 4)
                    {
                        red += pixels[at];
                        green += pixels[at + 1];
                        blue += pixels[at + 2];
                        alpha += pixels[at + 3];
                    }
                }
                int count = (y1 - y0) * (x1 - x0);
                int half = count / 2;
                int to = (y * intoWidth + x) * 4;
                into[to] = (byte)((red + half) / count);
                into[to + 1] = (byte)((green + half) / count);
                into[to + 2] = (byte)((blue + half) / count);
                into[to + 3] = (byte)((alpha + half) / count);
            }
        }
    }

    // The device takes pixels from managed arrays only: the rows go through a small buffer
    // that stays, a band at a time.
    private static Texture2D Upload(GraphicsDevice device, ReadOnlySpan<byte> pixels, int width, int height)
    {
        var target = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        UploadRows(target, pixels, width, height, 0, int.MaxValue);
        return target;
    }

    // Rows from the one given, a band at a time, as many as fit in this many bytes (one band at
    // the least) or up to the last row: how many rows went.
    private static int UploadRows(Texture2D target, ReadOnlySpan<byte> pixels, int width, int height, int fromRow, int maxBytes)
    {
        byte[] buffer = uploadBuffer ??= new byte[UPLOAD_BYTES];
        int rowBytes = width * 4;
        if (rowBytes > buffer.Length)
        {
            buffer = uploadBuffer = new byte[rowBytes];
        }
        int rowsAtOnce = Math.Max(1, Math.Min(buffer.Length, maxBytes) / rowBytes);
        long sent = 0;
        int y = fromRow;
        while (y < height && (y == fromRow || sent + (long)Math.Min(rowsAtOnce, height - y) * rowBytes <= maxBytes))
        {
            int rows = Math.Min(rowsAtOnce, height - y);
            int bytes = rows * rowBytes;
            pixels.Slice(y * rowBytes, bytes).CopyTo(buffer);
            target.SetData(0, new Rectangle(0, y, width, rows), buffer, 0, bytes);
            sent += bytes;
            y += rows;
        }
        return y - fromRow;
    }

    /// <summary>
    /// The premultiplied pixels until they are on the device (a released picture's are read
    /// again): the picture's own array for a picture made in code, a copy for one decoded from its file.
    /// </summary>
    public byte[]? Pixels
    {
        get
        {
            WaitForPixels();
            lock (pendingGate)
            {
                return managedPixels ?? nativePixels?.Span.ToArray();
            }
        }
    }

    public void Dispose()
    {
        bool wasResident;
        lock (pendingGate)
        {
            wasResident = HasContent;
            DropContent();
        }
        if (wasResident)
        {
            Budget?.Released(this);
        }
        Budget?.Forget(this);
    }
}
