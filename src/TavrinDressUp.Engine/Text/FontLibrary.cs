using FontStashSharp;
using Microsoft.Xna.Framework;

namespace TavrinDressUp.Engine.Text;

/// <summary>
/// The game's one font system, in a regular and a bold weight. Each weight is a fallback chain of
/// font files: a character missing from the first font is looked for in the next. Chinese,
/// Japanese and Korean share many characters but draw some of them differently, so the chain can
/// put the font of the interface's language first (<see cref="SetPrimary"/>). After the language
/// fonts come the fonts of scripts no interface text uses but a player may type (Hebrew, Arabic,
/// emoji); every font of a chain is drawn at the size and on the baseline of its first font.
/// Measuring needs no graphics device, so the headless host lays text out exactly as the window does.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>The files of each weight, in their default order: Korean (with Latin and Cyrillic), Japanese, Traditional Chinese.</summary>
    public static readonly string[] regularFiles = { "NotoSansKR_400Regular.ttf", "NotoSansJP_400Regular.ttf", "NotoSansTC_400Regular.ttf" };
    public static readonly string[] boldFiles = { "NotoSansKR_700Bold.ttf", "NotoSansJP_700Bold.ttf", "NotoSansTC_700Bold.ttf" };

    /// <summary>The fonts tried after every language font: Hebrew, Arabic, then monochrome emoji (drawn from outlines, as every glyph is).</summary>
    public static readonly string[] regularScriptFiles = { "NotoSansHebrew_400Regular.ttf", "NotoSansArabic_400Regular.ttf", "NotoEmoji_400Regular.ttf" };
    public static readonly string[] boldScriptFiles = { "NotoSansHebrew_700Bold.ttf", "NotoSansArabic_700Bold.ttf", "NotoEmoji_700Bold.ttf" };

    /// <summary>The side of a glyph atlas page in texels.</summary>
    public const int ATLAS_SIDE = 1024;

    private readonly byte[][] regularData;
    private readonly byte[][] boldData;
    private readonly byte[][] regularScriptData;
    private readonly byte[][] boldScriptData;
    private readonly Dictionary<byte[], FontFace> faces = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int Primary, bool IsBold), FontSystem> systems = new();
    private int primary;

    public FontLibrary(IEnumerable<byte[]> regularChain, IEnumerable<byte[]> boldChain)
        : this(regularChain, boldChain, Array.Empty<byte[]>(), Array.Empty<byte[]>())
    {
    }

    /// <param name="regularChain">The language fonts of the regular weight, any of which can go first.</param>
    /// <param name="regularScripts">The fonts tried after the language fonts, always in this order.</param>
    public FontLibrary(IEnumerable<byte[]> regularChain, IEnumerable<byte[]> boldChain, IEnumerable<byte[]> regularScripts, IEnumerable<byte[]> boldScripts)
    {
        regularData = regularChain.ToArray();
        boldData = boldChain.ToArray();
        regularScriptData = regularScripts.ToArray();
        boldScriptData = boldScripts.ToArray();
        if (regularData.Length == 0 || boldData.Length == 0)
        {
            throw new ArgumentException("A font weight needs at least one font file.");
        }
        // Six large files and a few small ones: each is parsed once, on a worker of its own, and
        // every font system built later shares the parsed faces.
        byte[][] files = regularData.Concat(boldData).Concat(regularScriptData).Concat(boldScriptData).Distinct<byte[]>(ReferenceEqualityComparer.Instance).ToArray();
        var parsed = new FontFace[files.Length];
        Parallel.For(0, files.Length, i => parsed[i] = FontFace.Parse(files[i]));
        for (int i = 0; i < files.Length; i++)
        {
            faces[files[i]] = parsed[i];
        }
    }

    /// <summary>
    /// Loads the fonts that ship in the assets' fonts folder; a missing fallback file is skipped.
    /// <paramref name="atlasSide"/> is the side of the glyph atlas pages.
    /// </summary>
    public static FontLibrary LoadFolder(string fontsFolder, int atlasSide = ATLAS_SIDE)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(atlasSide, 64);
        static IEnumerable<byte[]> Read(string folder, string[] names) =>
            names.Select(n => Path.Combine(folder, n)).Where(File.Exists).Select(File.ReadAllBytes);
        return new FontLibrary(Read(fontsFolder, regularFiles), Read(fontsFolder, boldFiles), Read(fontsFolder, regularScriptFiles), Read(fontsFolder, boldScriptFiles))
        {
            atlasSide = atlasSide,
        };
    }

    private int atlasSide = ATLAS_SIDE;

    /// <summary>Which language font of the chain is tried first (an index into the language fonts, 0 by default).</summary>
    public int Primary => primary;

    /// <summary>
    /// Puts another language font first. The weights built for the font that was first go: each
    /// holds its glyph atlas pages on the device, and a player trying the languages would
    /// otherwise keep them for every font that was ever first (two pages of 16 MB a language,
    /// before the pages were made smaller). A language chosen again builds its weights again
    /// from the parsed faces and draws its glyphs anew.
    /// </summary>
    public void SetPrimary(int index)
    {
        int chosen = Math.Clamp(index, 0, regularData.Length - 1);
        if (chosen == primary)
        {
            return;
        }
        primary = chosen;
        foreach ((int Primary, bool IsBold) key in systems.Keys.Where(k => k.Primary != chosen).ToList())
        {
            Release(systems[key]);
            systems.Remove(key);
        }
    }

    /// <summary>How many weights are built now, for every font that went first.</summary>
    internal int BuiltWeights => systems.Count;

    /// <summary>The built weights' glyph atlas pages on the graphics device (none without one).</summary>
    public IEnumerable<Microsoft.Xna.Framework.Graphics.Texture2D> AtlasTextures =>
        systems.Values.SelectMany(s => s.Atlases).Select(a => a.Texture).OfType<Microsoft.Xna.Framework.Graphics.Texture2D>();

    /// <summary>How many glyph atlas pages the built weights have on the graphics device (none without one).</summary>
    public int AtlasPages => systems.Values.Sum(s => s.Atlases.Count);

    /// <summary>What the built weights' glyph atlases take on the graphics device (none without one).</summary>
    public long AtlasBytes => AtlasTextures.Where(t => !t.IsDisposed).Sum(t => 4L * t.Width * t.Height);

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
        var system = new FontSystem(new FontSystemSettings
        {
            // Glyphs are cached per pixel size, and a full page is followed by another. A page of
            // 2048×2048 (16 MB) was mostly empty for the whole game: the interface's texts in
            // both weights take a strip of one, and each weight had a page of its own from its
            // first text. Pages of 1024×1024 (4 MB) still hold a glyph of the largest text on
            // the stage drawn at full size.
            TextureWidth = atlasSide,
            TextureHeight = atlasSide,
            FontLoader = new ChainFontLoader(faces),
        });
        foreach (byte[] file in Chain(isBold))
        {
            system.AddFont(file);
        }
        return system;
    }

    /// <summary>The files of a weight in the order they are tried: the first language font, the other language fonts, the script fonts.</summary>
    private IEnumerable<byte[]> Chain(bool isBold)
    {
        byte[][] languages = isBold ? boldData : regularData;
        int first = Math.Min(primary, languages.Length - 1);
        yield return languages[first];
        for (int i = 0; i < languages.Length; i++)
        {
            if (i != first)
            {
                yield return languages[i];
            }
        }
        foreach (byte[] file in isBold ? boldScriptData : regularScriptData)
        {
            yield return file;
        }
    }

    /// <summary>
    /// Builds both weights' font systems for the current first font now. The window calls it on
    /// the worker that reads the fonts, so the main thread finds them ready. The files are
    /// parsed when the library is made; a font system only lines up the parsed faces.
    /// </summary>
    public FontLibrary PrepareWeights()
    {
        foreach (bool isBold in new[] { false, true })
        {
            if (!systems.ContainsKey((primary, isBold)))
            {
                systems[(primary, isBold)] = Build(isBold);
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
        FontFace[] chain = Chain(isBold).Select(file => faces[file]).ToArray();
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
            if (!ChainFontSource.IsFormatCharacter(codepoint) && !chain.Any(face => face.HasGlyph(codepoint)))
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
            Release(s);
        }
        systems.Clear();
    }

    // A font system's own Dispose leaves its atlas pages to the collector; on the device they are
    // megabytes each, so they go now.
    private static void Release(FontSystem system)
    {
        foreach (FontAtlas atlas in system.Atlases)
        {
            (atlas.Texture as IDisposable)?.Dispose();
        }
        system.Dispose();
    }
}
