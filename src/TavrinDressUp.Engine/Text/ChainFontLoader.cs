using FontStashSharp.Interfaces;

namespace TavrinDressUp.Engine.Text;

/// <summary>
/// Hands a font system the faces the library has already parsed, in the order the system adds
/// the files: the first file added becomes the face every other one is sized and lined up to.
/// Parsing a large font file again for each font system would cost as much as the first time.
/// </summary>
internal sealed class ChainFontLoader : IFontLoader
{
    private readonly IReadOnlyDictionary<byte[], FontFace> faces;
    private FontFace? first;

    public ChainFontLoader(IReadOnlyDictionary<byte[], FontFace> faces) => this.faces = faces;

    public IFontSource Load(byte[] data)
    {
        if (!faces.TryGetValue(data, out FontFace? face))
        {
            throw new ArgumentException("The font file is not one of the library's.", nameof(data));
        }
        bool isFirst = first == null;
        first ??= face;
        return new ChainFontSource(face, first, isDrawingFormatAsNothing: isFirst);
    }
}
