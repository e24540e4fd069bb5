using FontStashSharp;
using Microsoft.Xna.Framework;
using StbTrueTypeSharp;

namespace TavrinDressUp.Engine.Text;

/// <summary>
/// The game's one font system, in a regular and a bold weight. Each weight is a fallback chain of
/// font files: a character missing from the first font is looked for in the next. Chinese,
/// Japanese and Korean share many characters but draw some of them differently, so the chain can
/// put the font of the interface's language first (<see cref="SetPrimary"/>). Measuring needs no
/// graphics device, so the headless host lays text out exactly as the window does.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>The files of each weight, in their default order: Korean (with Latin and Cyrillic), Japanese, Traditional Chinese.</summary>
    public static readonly string[] regularFiles = { "NotoSansKR_400Regular.ttf", "NotoSansJP_400Regular.ttf", "NotoSansTC_400Regular.ttf" };
    public static readonly string[] boldFiles = { "NotoSansKR_700Bold.ttf", "NotoSansJP_700Bold.ttf", "NotoSansTC_700Bold.ttf" };

    private readonly byte[][] regularData;
    private readonly byte[][] boldData;
    private readonly List<StbTrueType.stbtt_fontinfo> faces = new();
    private readonly Dictionary<(int Primary, bool IsBold), FontSystem> systems = new();
    private int primary;

    public FontLibrary(IEnumerable<byte[]> regularChain, IEnumerable<byte[]> boldChain)
    {
        regularData = regularChain.ToArray();
        boldData = boldChain.ToArray();
        if (regularData.Length == 0 || boldData.Length == 0)
        {
            throw new ArgumentException("A font weight needs at least one font file.");
        }
        // Six large files: each is parsed on a worker of its own.
        byte[][] files = regularData.Concat(boldData).ToArray();
        var parsed = new StbTrueType.stbtt_fontinfo[files.Length];
        Parallel.For(0, files.Length, i => parsed[i] = StbTrueType.CreateFont(files[i], 0));
        faces.AddRange(parsed);
    }

    /// <summary>Loads the fonts that ship in the assets' fonts folder; a missing fallback file is skipped.</summary>
    public static FontLibrary LoadFolder(string fontsFolder)
    {
        static IEnumerable<byte[]> Read(string folder, string[] names) =>
            names.Select(n => Path.Combine(folder, n)).Where(File.Exists).Select(File.ReadAllBytes);
        return new FontLibrary(Read(fontsFolder, regularFiles), Read(fontsFolder, boldFiles));
    }

    /// <summary>Which file of the chain is tried first (an index into the chain, 0 by default).</summary>
    public int Primary => primary;

    public void SetPrimary(int index) => primary = Math.Clamp(index, 0, regularData.Length - 1);

    private FontSystem System(bool isBold)
    {
        if (!systems.TryGetValue((primary, isBold), out FontSystem? system))
        {
            system = Build(isBold);
            systems[(primary, isBold)] = system;
        }
        return system;
    }

    private FontSystem Build(bool isBold)
    {
        byte[][] chain = isBold ? boldData : regularData;
        var system = new FontSystem(new FontSystemSettings
        {
            // Glyphs are cached per pixel size; a big atlas keeps many sizes of Hangul in one page.
            TextureWidth = 2048,
            TextureHeight = 2048,
        });
        system.AddFont(chain[Math.Min(primary, chain.Length - 1)]);
        for (int i = 0; i < chain.Length; i++)
        {
            if (i != primary)
            {
                system.AddFont(chain[i]);
            }
        }
        return system;
    }

    /// <summary>
    /// Builds both weights' font systems for the current first font now. The window calls it on
    /// the worker that reads the fonts, so the first text drawn does not parse every font file
    /// on the main thread.
    /// </summary>
    public FontLibrary PrepareWeights()
    {
        // The two weights share nothing, so they are built side by side.
        var built = new FontSystem[2];
        Parallel.For(0, 2, i => built[i] = Build(isBold: i == 1));
        foreach ((bool isBold, FontSystem system) in new[] { (false, built[0]), (true, built[1]) })
        {
            if (!systems.TryAdd((primary, isBold), system))
            {
                system.Dispose();
            }
        }
        return this;
    }

    /// <summary>The font at a size in pixels of the target it is drawn into.</summary>
    public SpriteFontBase GetFont(float pixelSize, bool isBold) => System(isBold).GetFont(Math.Max(1f, pixelSize));

    public Vector2 Measure(string text, float pixelSize, bool isBold) => GetFont(pixelSize, isBold).MeasureString(text);

    /// <summary>Whether every character of the text has a glyph in the chain of that weight.</summary>
    public bool CanShow(string text, bool isBold)
    {
        int offset = isBold ? regularData.Length : 0;
        int count = isBold ? boldData.Length : regularData.Length;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = char.ConvertToUtf32(text, i);
            if (char.IsHighSurrogate(text[i]))
            {
                i++;
            }
            if (codepoint <= char.MaxValue && char.IsWhiteSpace((char)codepoint))
            {
                continue;
            }
            bool found = false;
            for (int f = offset; f < offset + count && !found; f++)
            {
                found = StbTrueType.stbtt_FindGlyphIndex(faces[f], codepoint) != 0;
            }
            if (!found)
            {
                return false;
            }
        }
        return true;
    }

    public void Dispose()
    {
        foreach (FontSystem s in systems.Values)
        {
            s.Dispose();
        }
        systems.Clear();
    }
}
