using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// The colours over the item grid. While the listed kind has a worn item that can be recoloured,
/// the band shows the item's own colour, eleven swatches and the free colour's wheel (and, for
/// an ear, whether the ears go together), and the grid makes room for it; a press recolours the
/// worn item on the stage at once. It follows the worn outfit, so a colour chosen by undo, a
/// slot or a random outfit shows as chosen too.
/// </summary>
public sealed class ColourBand : Behaviour
{
    public ItemScrollContent? items;
    public RectTransform? itemView;
    public GameObject? goMainCanvas;

    /// <summary>The item's own colour first, then the swatches.</summary>
    public List<ColourCell> cells = [];
    public ColourCell? wheel;
    public Image? earsImage;
    public Sprite? spriteEarsTogether;
    public Sprite? spriteEarsApart;

    /// <summary>The height the band takes from the top of the item grid while it shows.</summary>
    public float height;

    // The item grid's place without the band.
    private float viewTop;
    private float viewHeight;
    private bool isMeasured;

    // What the band shows was worked out from these; a new outfit, kind or ear choice redoes it.
    private Outfit? shownOutfit;
    private int shownKind = -1;
    private bool shownEarsApart;
    private bool isShown;
    private bool isApplied;

    private int kindSeq;
    private string? ownColour;
    private string? wornColour;

    private Cat? Cat => items?.goCat?.GetComponent<Cat>();

    /// <summary>Whether the band shows now.</summary>
    public bool IsShown => isShown;

    /// <summary>The kind whose worn items the band recolours.</summary>
    public int KindSeq => kindSeq;

    protected override void LateUpdate() => Refresh(isForced: false);

    /// <summary>Brings the band up to date with the listed kind and the worn outfit.</summary>
    public void Refresh(bool isForced)
    {
        Cat? cat = Cat;
        int kind = items?.catPartsKind?.seq ?? -1;
        if (cat == null)
        {
            SetShown(false);
            return;
        }
        Outfit outfit = cat.Wardrobe.Outfit;
        bool earsApart = cat.AreEarsApart;
        if (!isForced && ReferenceEquals(outfit, shownOutfit) && kind == shownKind && earsApart == shownEarsApart)
        {
            return;
        }
        shownOutfit = outfit;
        shownKind = kind;
        shownEarsApart = earsApart;
        IReadOnlyList<WornItem> worn = cat.RecolourableOfKind(kind);
        ownColour = worn.Count > 0 ? cat.OwnColour(worn[0]) : null;
        // An item the art gave no fabric to recolour has no band.
        if (ownColour == null)
        {
            SetShown(false);
            return;
        }
        kindSeq = kind;
        wornColour = worn[0].Colour;
        bool isSwatch = false;
        for (int i = 0; i < cells.Count; i++)
        {
            string colour = i == 0 ? ownColour : Colours.Swatches[(i - 1) % Colours.Swatches.Count];
            bool isChosen = i == 0 ? wornColour == null : string.Equals(colour, wornColour, StringComparison.OrdinalIgnoreCase);
            isSwatch |= isChosen;
            cells[i].Show(colour, isChosen, isOwn: i == 0);
        }
        wheel?.Show(wornColour, isChosen: !isSwatch, isOwn: false);
        if (earsImage != null)
        {
            bool isEar = Colours.PairedKind(kind) != null;
            earsImage.GameObject.SetActive(isEar);
            earsImage.Sprite = earsApart ? spriteEarsApart : spriteEarsTogether;
        }
        SetShown(true);
    }

    /// <summary>The colour of a cell worn: the first is the item's own colours.</summary>
    public void Choose(int index)
    {
        if (!isShown || index < 0 || index >= cells.Count)
        {
            return;
        }
        Cat?.Recolour(kindSeq, index == 0 ? null : cells[index].Colour);
        Refresh(isForced: true);
    }

    /// <summary>Opens the free colour, starting from the colour worn now.</summary>
    public void OpenWheel()
    {
        if (!isShown || goMainCanvas == null)
        {
            return;
        }
        int kind = kindSeq;
        ColourPickerViewController.Show(goMainCanvas, wornColour ?? ownColour ?? "#FFFFFF", colour =>
        {
            Cat?.Recolour(kind, colour);
            Refresh(isForced: true);
        });
    }

    /// <summary>Sets the ears apart, or together again: then the other ear takes this one's colour.</summary>
    public void ToggleEars()
    {
        if (Cat is not { } cat || !isShown)
        {
            return;
        }
        cat.AreEarsApart = !cat.AreEarsApart;
        if (!cat.AreEarsApart)
        {
            cat.Recolour(kindSeq, wornColour);
        }
        Refresh(isForced: true);
    }

    private void SetShown(bool shown)
    {
        if (itemView == null)
        {
            return;
        }
        if (!isMeasured)
        {
            viewTop = itemView.AnchoredPosition.Y;
            viewHeight = itemView.SizeDelta.Y;
            isMeasured = true;
        }
        if (isApplied && shown == isShown)
        {
            return;
        }
        isApplied = true;
        isShown = shown;
        // The band's own object stays active so that it keeps following the outfit; its content goes.
        foreach (GameObject child in GameObject.Children)
        {
            child.SetActive(shown);
        }
        float room = shown ? height : 0;
        itemView.AnchoredPosition = new Microsoft.Xna.Framework.Vector2(itemView.AnchoredPosition.X, viewTop - room);
        itemView.SizeDelta = new Microsoft.Xna.Framework.Vector2(itemView.SizeDelta.X, viewHeight - room);
    }
}
