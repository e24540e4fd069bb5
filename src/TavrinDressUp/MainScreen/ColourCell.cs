using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// One colour of the colour band: a drop of the colour (its white picture tinted), a halo and a
/// tick while it is the one worn, and a corner mark on the item's own colour.
/// </summary>
public sealed class ColourCell : Behaviour
{
    public Image? halo;
    public Image? fill;
    public Image? ownMark;
    public Image? tickLight;
    public Image? tickDark;

    /// <summary>The colour shown (#RRGGBB), or none for the free colour's wheel.</summary>
    public string? Colour { get; private set; }

    public bool IsChosen { get; private set; }

    /// <summary>Shows a colour, chosen or not, and whether it is the item's own.</summary>
    public void Show(string? colour, bool isChosen, bool isOwn)
    {
        Colour = colour;
        IsChosen = isChosen;
        if (fill != null && colour != null)
        {
            (byte r, byte g, byte b) = Colours.Channels(colour);
            fill.Color = new Color(r, g, b);
        }
        SetShown(halo, isChosen);
        SetShown(ownMark, isOwn);
        bool isLight = colour == null || Colours.IsLight(colour);
        SetShown(tickDark, isChosen && isLight);
        SetShown(tickLight, isChosen && !isLight);
    }

    private static void SetShown(Image? image, bool isShown)
    {
        if (image != null)
        {
            image.Enabled = isShown;
        }
    }
}
