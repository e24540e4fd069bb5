using System.Buffers.Binary;

namespace TavrinDressUp.Platform;

/// <summary>
/// Writes recorded frames as an animated GIF. The frames differ only in the pose of the cat, so
/// one palette cut from the first frame's colours fits every frame; no dithering keeps the flat
/// areas clean and the file small. Everything is done here, palette, LZW and all, with buffers
/// that a writer keeps from one animation to the next: the encoding runs beside the game, and
/// garbage it made would make the game's own frames wait for the collector.
/// </summary>
public sealed class GifFile
{
    /// <summary>The shortest delay browsers honour; shorter ones are played slower than asked.</summary>
    public const int MIN_DELAY_CENTISECONDS = 2;

    private const int PALETTE_SIZE = 256;
    private const int MIN_CODE_SIZE = 8;

    private readonly LzwWriter lzw = new();
    private readonly ColourMap map = new();
    private readonly MedianCut cut = new();
    private byte[] indices = Array.Empty<byte>();
    private byte[]? usedPalette;

    /// <summary>
    /// The delay of each frame in hundredths of a second, from the game times the frames were
    /// taken at, so the animation plays at the speed it was recorded at whatever the frame loop
    /// did. Rounding is carried from frame to frame, so the whole keeps its length. The last
    /// frame is shown for one capture interval.
    /// </summary>
    public static int[] Delays(double[] times, float captureFrameRate, float playbackFrameRate)
    {
        ArgumentNullException.ThrowIfNull(times);
        if (captureFrameRate <= 0 || playbackFrameRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(captureFrameRate), "Frame rates must be positive.");
        }
        double stretch = captureFrameRate / playbackFrameRate;
        var delays = new int[times.Length];
        double start = times.Length > 0 ? times[0] : 0;
        int shown = 0;
        for (int i = 0; i < times.Length; i++)
        {
            double end = i + 1 < times.Length ? times[i + 1] : times[i] + 1.0 / captureFrameRate;
            int until = (int)Math.Round((end - start) * stretch * 100);
            delays[i] = Math.Max(MIN_DELAY_CENTISECONDS, until - shown);
            shown += delays[i];
        }
        return delays;
    }

    /// <summary>Encodes the frames (RGB, rows from the top, all of one size) with their delays into <paramref name="output"/>.</summary>
    public void Encode(IReadOnlyList<byte[]> frames, int width, int height, IReadOnlyList<int> delays, bool loop, Stream output)
    {
        Check(frames, width, height, delays, output);
        Write(frames, width, height, delays, loop, output, PaletteOf(frames[0]));
    }

    /// <summary>The same with a palette of one's own (at most 256 colours, RGB).</summary>
    internal void Encode(IReadOnlyList<byte[]> frames, int width, int height, IReadOnlyList<int> delays, bool loop, Stream output, byte[] palette)
    {
        Check(frames, width, height, delays, output);
        Write(frames, width, height, delays, loop, output, palette);
    }

    /// <summary>The palette cut from a frame's colours (RGB, at most 256 entries).</summary>
    public byte[] PaletteOf(byte[] rgb)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        return cut.Palette(rgb, PALETTE_SIZE);
    }

    /// <summary>
    /// Maps frames to the palette from now on. A recording maps each frame as it comes, a
    /// third of its size, and writes the animation from those at the end.
    /// </summary>
    public void UsePalette(byte[] palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        if (palette.Length == 0 || palette.Length > PALETTE_SIZE * 3 || palette.Length % 3 != 0)
        {
            throw new ArgumentException("A palette holds one to 256 RGB colours.", nameof(palette));
        }
        map.Use(palette);
        usedPalette = palette;
    }

    /// <summary>Each pixel's nearest entry of the palette in use.</summary>
    public void Index(ReadOnlySpan<byte> rgb, Span<byte> indices)
    {
        if (rgb.Length != indices.Length * 3)
        {
            throw new ArgumentException($"{indices.Length} pixels need {indices.Length * 3} bytes of RGB, not {rgb.Length}.", nameof(rgb));
        }
        map.ToIndices(rgb, indices);
    }

    /// <summary>Writes frames already mapped to the palette in use, with their delays, into <paramref name="output"/>.</summary>
    internal void WriteIndexed(IReadOnlyList<NativeBuffer> frames, int width, int height, IReadOnlyList<int> delays, bool loop, Stream output)
    {
        ArgumentNullException.ThrowIfNull(frames);
        Check(frames.Count, width, height, delays, output);
        byte[] palette = usedPalette ?? throw new InvalidOperationException("No palette is in use.");
        foreach (NativeBuffer frame in frames)
        {
            if (frame.Length != width * height)
            {
                throw new ArgumentException($"A frame of {width}×{height} holds {width * height} pixels, not {frame.Length}.", nameof(frames));
            }
        }
        WriteHead(width, height, loop, output, palette);
        for (int f = 0; f < frames.Count; f++)
        {
            WriteFrame(frames[f].Span, width, height, delays[f], output);
        }
        output.WriteByte(0x3B);
    }

    private void Write(IReadOnlyList<byte[]> frames, int width, int height, IReadOnlyList<int> delays, bool loop, Stream output, byte[] palette)
    {
        UsePalette(palette);
        if (indices.Length != width * height)
        {
            indices = new byte[width * height];
        }
        WriteHead(width, height, loop, output, palette);
        for (int f = 0; f < frames.Count; f++)
        {
            map.ToIndices(frames[f], indices);
            WriteFrame(indices, width, height, delays[f], output);
        }
        output.WriteByte(0x3B);
    }

    private static void WriteHead(int width, int height, bool loop, Stream output, byte[] palette)
    {
        Span<byte> head = stackalloc byte[13];
        "GIF89a"u8.CopyTo(head);
        BinaryPrimitives.WriteUInt16LittleEndian(head[6..], (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(head[8..], (ushort)height);
        head[10] = 0xF7; // a global table of 256 colours, 8 bits a channel
        head[11] = 0; // background colour
        head[12] = 0; // square pixels
        output.Write(head);
        Span<byte> table = stackalloc byte[PALETTE_SIZE * 3];
        table.Clear();
        palette.CopyTo(table);
        output.Write(table);
        if (loop)
        {
            // The application extension browsers read as "repeat for ever".
            output.Write([0x21, 0xFF, 0x0B, .. "NETSCAPE2.0"u8, 0x03, 0x01, 0x00, 0x00, 0x00]);
        }
    }

    private void WriteFrame(ReadOnlySpan<byte> frame, int width, int height, int delay, Stream output)
    {
        Span<byte> head = stackalloc byte[19];
        // Graphic control: keep the frame when the next comes, no transparency, the delay.
        head[0] = 0x21;
        head[1] = 0xF9;
        head[2] = 4;
        head[3] = 1 << 2;
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)Math.Clamp(delay, 0, ushort.MaxValue));
        head[6] = 0;
        head[7] = 0;
        // The image: the whole screen, the global table.
        head[8] = 0x2C;
        BinaryPrimitives.WriteUInt32LittleEndian(head[9..], 0);
        BinaryPrimitives.WriteUInt16LittleEndian(head[13..], (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(head[15..], (ushort)height);
        head[17] = 0;
        head[18] = MIN_CODE_SIZE;
        output.Write(head);
        lzw.Write(frame, MIN_CODE_SIZE, output);
    }

    private static void Check(IReadOnlyList<byte[]> frames, int width, int height, IReadOnlyList<int> delays, Stream output)
    {
        ArgumentNullException.ThrowIfNull(frames);
        Check(frames.Count, width, height, delays, output);
        foreach (byte[] rgb in frames)
        {
            if (rgb.Length != width * height * 3)
            {
                throw new ArgumentException($"A frame of {width}×{height} needs {width * height * 3} bytes, not {rgb.Length}.", nameof(frames));
            }
        }
    }

    private static void Check(int frameCount, int width, int height, IReadOnlyList<int> delays, Stream output)
    {
        ArgumentNullException.ThrowIfNull(delays);
        ArgumentNullException.ThrowIfNull(output);
        if (frameCount == 0)
        {
            throw new ArgumentException("A GIF needs at least one frame.", "frames");
        }
        if (delays.Count != frameCount)
        {
            throw new ArgumentException("Every frame needs its delay.", nameof(delays));
        }
        if (width <= 0 || height <= 0 || width > ushort.MaxValue || height > ushort.MaxValue)
        {
            throw new ArgumentException($"A GIF is 1 to {ushort.MaxValue} pixels wide and high.", nameof(width));
        }
    }

    /// <summary>
    /// A palette by median cut: the picture's colours, counted at five bits a channel, are cut
    /// again and again across the widest channel of the box that holds the most error, at the
    /// point that halves its pixels; each box gives the mean colour of its pixels. A picture of
    /// at most as many five-bit colours as the palette holds keeps each colour exactly.
    /// </summary>
    private sealed class MedianCut
    {
        private const int CELLS = 1 << 15;

        private readonly int[] counts = new int[CELLS];
        private readonly int[] sumR = new int[CELLS];
        private readonly int[] sumG = new int[CELLS];
        private readonly int[] sumB = new int[CELLS];
        private readonly int[] cells = new int[CELLS];
        private readonly Box[] boxes = new Box[PALETTE_SIZE];

        // cells[Start..End]; Error is pixels × the squared width of the widest channel (0 red,
        // 1 green, 2 blue): how much cutting the box gains.
        private readonly record struct Box(int Start, int End, int Pixels, long Error, int Channel);

        public byte[] Palette(byte[] rgb, int size)
        {
            Array.Clear(counts);
            Array.Clear(sumR);
            Array.Clear(sumG);
            Array.Clear(sumB);
            for (int i = 0; i < rgb.Length; i += 3)
            {
                int cell = ((rgb[i] >> 3) << 10) | ((rgb[i + 1] >> 3) << 5) | (rgb[i + 2] >> 3);
                counts[cell]++;
                sumR[cell] += rgb[i];
                sumG[cell] += rgb[i + 1];
                sumB[cell] += rgb[i + 2];
            }
            int used = 0;
            for (int cell = 0; cell < CELLS; cell++)
            {
                if (counts[cell] > 0)
                {
                    cells[used++] = cell;
                }
            }
            int boxCount = 1;
            boxes[0] = Measure(0, used);
            while (boxCount < size)
            {
                int widest = -1;
                for (int b = 0; b < boxCount; b++)
                {
                    if (boxes[b].End - boxes[b].Start > 1 && (widest < 0 || boxes[b].Error > boxes[widest].Error))
                    {
                        widest = b;
                    }
                }
                if (widest < 0)
                {
                    break; // every box is one colour
                }
                Box box = boxes[widest];
                Span<int> span = cells.AsSpan(box.Start, box.End - box.Start);
                int shift = 10 - 5 * box.Channel;
                span.Sort((x, y) => ((x >> shift) & 31).CompareTo((y >> shift) & 31));
                // The cut falls after the cell at which half the pixels are reached, leaving at
                // least one cell on each side.
                int half = 0;
                int at = box.Start;
                while (at < box.End - 2 && (half += counts[cells[at]]) * 2 < box.Pixels)
                {
                    at++;
                }
                boxes[widest] = Measure(box.Start, at + 1);
                boxes[boxCount++] = Measure(at + 1, box.End);
            }
            byte[] palette = new byte[Math.Max(1, boxCount) * 3];
            for (int b = 0; b < boxCount; b++)
            {
                long r = 0, g = 0, bl = 0, n = 0;
                for (int i = boxes[b].Start; i < boxes[b].End; i++)
                {
                    int cell = cells[i];
                    r += sumR[cell];
                    g += sumG[cell];
                    bl += sumB[cell];
                    n += counts[cell];
                }
                if (n > 0)
                {
                    palette[b * 3] = (byte)((r + n / 2) / n);
                    palette[b * 3 + 1] = (byte)((g + n / 2) / n);
                    palette[b * 3 + 2] = (byte)((bl + n / 2) / n);
                }
            }
            return palette;
        }

        private Box Measure(int start, int end)
        {
            int pixels = 0;
            Span<int> low = stackalloc int[3] { 31, 31, 31 };
            Span<int> high = stackalloc int[3];
            for (int i = start; i < end; i++)
            {
                int cell = cells[i];
                pixels += counts[cell];
                for (int c = 0; c < 3; c++)
                {
                    int v = (cell >> (10 - 5 * c)) & 31;
                    low[c] = Math.Min(low[c], v);
                    high[c] = Math.Max(high[c], v);
                }
            }
            int channel = 0;
            for (int c = 1; c < 3; c++)
            {
                if (high[c] - low[c] > high[channel] - low[channel])
                {
                    channel = c;
                }
            }
            int range = high[channel] - low[channel];
            return new Box(start, end, pixels, (long)pixels * range * range, channel);
        }
    }

    /// <summary>
    /// Maps RGB colours to the nearest palette entry. A recording holds few distinct colours
    /// (flat art with soft edges), so each is looked up once and kept in a table of its own.
    /// </summary>
    private sealed class ColourMap
    {
        private const int TABLE_BITS = 17;
        private const int TABLE_SIZE = 1 << TABLE_BITS;
        private const int MAX_FILLED = TABLE_SIZE / 2;

        private readonly int[] keys = new int[TABLE_SIZE]; // colour + 1; 0 is an empty place
        private readonly byte[] values = new byte[TABLE_SIZE];
        private readonly int[] palette = new int[PALETTE_SIZE * 3];
        private int colours;
        private int filled;

        public void Use(byte[] rgb)
        {
            colours = rgb.Length / 3;
            for (int i = 0; i < rgb.Length; i++)
            {
                palette[i] = rgb[i];
            }
            Array.Clear(keys);
            filled = 0;
        }

        public void ToIndices(ReadOnlySpan<byte> rgb, Span<byte> indices)
        {
            for (int p = 0, i = 0; p < indices.Length; p++, i += 3)
            {
                int colour = (rgb[i] << 16) | (rgb[i + 1] << 8) | rgb[i + 2];
                indices[p] = Find(colour);
            }
        }

        private byte Find(int colour)
        {
            int key = colour + 1;
            int at = (int)((uint)(colour * -1640531535) >> (32 - TABLE_BITS));
            while (true)
            {
                int stored = keys[at];
                if (stored == key)
                {
                    return values[at];
                }
                if (stored == 0)
                {
                    break;
                }
                at = (at + 1) & (TABLE_SIZE - 1);
            }
            byte nearest = Nearest(colour);
            if (filled >= MAX_FILLED)
            {
                // A picture of noise: start the table afresh rather than let it fill.
                Array.Clear(keys);
                filled = 0;
                at = (int)((uint)(colour * -1640531535) >> (32 - TABLE_BITS));
            }
            keys[at] = key;
            values[at] = nearest;
            filled++;
            return nearest;
        }

        private byte Nearest(int colour)
        {
            int r = colour >> 16, g = (colour >> 8) & 0xFF, b = colour & 0xFF;
            int best = 0;
            int bestDistance = int.MaxValue;
            for (int i = 0; i < colours; i++)
            {
                int dr = r - palette[i * 3];
                int dg = g - palette[i * 3 + 1];
                int db = b - palette[i * 3 + 2];
                int distance = dr * dr + dg * dg + db * db;
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = i;
                }
            }
            return (byte)best;
        }
    }

    /// <summary>
    /// GIF's variable-length LZW: codes of 9 to 12 bits, packed from the low bit up into blocks
    /// of at most 255 bytes. The string table is an open-addressing hash of (prefix, next byte).
    /// </summary>
    private sealed class LzwWriter
    {
        private const int MAX_BITS = 12;
        private const int MAX_CODES = 1 << MAX_BITS;
        private const int HASH_SIZE = 5003; // a prime a good deal above 4096
        private const int HASH_SHIFT = 4;

        private readonly int[] hashKeys = new int[HASH_SIZE];
        private readonly short[] hashCodes = new short[HASH_SIZE];
        private readonly byte[] block = new byte[256];
        private int blockLength;
        private int bitBuffer;
        private int bitCount;
        private int codeBits;
        private int nextCode;
        private int clearCode;
        private Stream output = Stream.Null;

        public void Write(ReadOnlySpan<byte> pixels, int minCodeSize, Stream to)
        {
            output = to;
            clearCode = 1 << minCodeSize;
            int endCode = clearCode + 1;
            blockLength = 0;
            bitBuffer = 0;
            bitCount = 0;
            Restart(minCodeSize);
            Emit(clearCode);
            int prefix = pixels[0];
            for (int i = 1; i < pixels.Length; i++)
            {
                int next = pixels[i];
                int key = (next << MAX_BITS) + prefix;
                int at = (next << HASH_SHIFT) ^ prefix;
                int step = at == 0 ? 1 : HASH_SIZE - at;
                bool isKnown = false;
                while (hashKeys[at] >= 0)
                {
                    if (hashKeys[at] == key)
                    {
                        isKnown = true;
                        break;
                    }
                    at -= step;
                    if (at < 0)
                    {
                        at += HASH_SIZE;
                    }
                }
                if (isKnown)
                {
                    prefix = hashCodes[at];
                    continue;
                }
                Emit(prefix);
                prefix = next;
                if (nextCode < MAX_CODES)
                {
                    hashCodes[at] = (short)nextCode;
                    hashKeys[at] = key;
                    // The decoder adds the same string one code later, so the width grows
                    // once the code just added no longer fits.
                    if (nextCode++ == (1 << codeBits) && codeBits < MAX_BITS)
                    {
                        codeBits++;
                    }
                }
                else
                {
                    Emit(clearCode);
                    Restart(minCodeSize);
                }
            }
            Emit(prefix);
            // The decoder adds its last string on reading that code and may widen then too.
            if (nextCode == (1 << codeBits) && codeBits < MAX_BITS)
            {
                codeBits++;
            }
            Emit(endCode);
            if (bitCount > 0)
            {
                Byte((byte)bitBuffer);
            }
            Flush();
            output.WriteByte(0); // the end of the image's blocks
            output = Stream.Null;
        }

        private void Restart(int minCodeSize)
        {
            Array.Fill(hashKeys, -1);
            codeBits = minCodeSize + 1;
            nextCode = clearCode + 2;
        }

        private void Emit(int code)
        {
            bitBuffer |= code << bitCount;
            bitCount += codeBits;
            while (bitCount >= 8)
            {
                Byte((byte)bitBuffer);
                bitBuffer >>= 8;
                bitCount -= 8;
            }
        }

        private void Byte(byte value)
        {
            block[++blockLength] = value;
            if (blockLength == 255)
            {
                Flush();
            }
        }

        private void Flush()
        {
            if (blockLength == 0)
            {
                return;
            }
            block[0] = (byte)blockLength;
            output.Write(block, 0, blockLength + 1);
            blockLength = 0;
        }
    }
}
