namespace TavrinDressUp.Wearing;

/// <summary>The colour (0 to 11), weight (1 bold) and size (0 small to 2 large) a layer is put on with, as chosen in the text settings.</summary>
public readonly record struct TextLook(int Color, int Style, int Size)
{
    /// <summary>The look when the player has chosen nothing: the ink, bold, large.</summary>
    public static TextLook Default { get; } = new(0, 1, 2);
}
