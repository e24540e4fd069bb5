using FontStashSharp;
using Microsoft.Xna.Framework;

namespace TavrinDressUp.Engine.Text;

/// <summary>
/// The game's one font system, in a regular and a bold weight. Each weight is a fallback chain
/// of font files: a character missing from the first font is looked for in the next. Measuring
/// needs no graphics device, so the headless host lays text out exactly as the window does.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly FontSystem regular;
    private readonly FontSystem bold;
    private readonly List<StbTrueTypeSharp.StbTrueType.stbtt_fontinfo> regularFaces = new();
    private readonly List<StbTrueTypeSharp.StbTrueType.stbtt_fontinfo> boldFaces = new();

    public FontLibrary(IEnumerable<byte[]> regularChain, IEnumerable<byte[]> boldChain)
    {
        byte[][] regularFiles = regularChain.ToArray();
        byte[][] boldFiles = boldChain.ToArray();
        regular = Make(regularFiles);
        bold = Make(boldFiles);
        regularFaces.AddRange(regularFiles.Select(f => StbTrueTypeSharp.StbTrueType.CreateFont(f, 0)));
        boldFaces.AddRange(boldFiles.Select(f => StbTrueTypeSharp.StbTrueType.CreateFont(f, 0)));
    }

    /// <summary>Loads the fonts that ship in the assets' fonts folder.</summary>
    public static FontLibrary LoadFolder(string fontsFolder)
    {
        string[] regularFiles = { "NotoSansKR_400Regular.ttf" };
        string[] boldFiles = { "NotoSansKR_700Bold.ttf" };
        return new FontLibrary(
            regularFiles.Select(f => File.ReadAllBytes(Path.Combine(fontsFolder, f))),
            boldFiles.Select(f => File.ReadAllBytes(Path.Combine(fontsFolder, f))));
    }

    private static FontSystem Make(IEnumerable<byte[]> chain)
    {
        var system = new FontSystem(new FontSystemSettings
        {
            // Glyphs are cached per pixel size; a big atlas keeps many sizes of Hangul in one page.
            TextureWidth = 2048,
            TextureHeight = 2048,
        });
        int count = 0;
        foreach (byte[] data in chain)
        {
            system.AddFont(data);
            count++;
        }
        if (count == 0)
        {
            throw new ArgumentException("A font weight needs at least one font file.");
        }
        return system;
    }

    /// <summary>The font at a size in pixels of the target it is drawn into.</summary>
    public SpriteFontBase GetFont(float pixelSize, bool isBold) =>
        (isBold ? bold : regular).GetFont(Math.Max(1f, pixelSize));

    public Vector2 Measure(string text, float pixelSize, bool isBold) => GetFont(pixelSize, isBold).MeasureString(text);

    /// <summary>Whether every character of the text has a glyph in the chain.</summary>
    public bool CanShow(string text, bool isBold)
    {
        List<StbTrueTypeSharp.StbTrueType.stbtt_fontinfo> faces = isBold ? boldFaces : regularFaces;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = char.ConvertToUtf32(text, i);
            if (char.IsHighSurrogate(text[i]))
            {
                i++;
            }
            if (char.IsWhiteSpace((char)Math.Min(codepoint, char.MaxValue)))
            {
                continue;
            }
            bool found = false;
            foreach (StbTrueTypeSharp.StbTrueType.stbtt_fontinfo face in faces)
            {
                if (StbTrueTypeSharp.StbTrueType.stbtt_FindGlyphIndex(face, codepoint) != 0)
                {
                    found = true;
                    break;
                }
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
        regular.Dispose();
        bold.Dispose();
    }
}
