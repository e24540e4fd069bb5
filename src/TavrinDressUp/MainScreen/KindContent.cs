using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.MainScreen;

/// <summary>One cell of the kind strip: its icon says whether its kind is selected, usable or taken away.</summary>
public sealed class KindContent : Behaviour, IPointerDownHandler
{
    public delegate void SelectKind(CatPartsKind catPartsKind, int scrollMove);

    public delegate void PressKind(CatPartsKind catPartsKind);

    public MainCanvas? mainCanvas;
    public CatPartsKind? catPartsKind;
    public Image? image;
    public SelectKind? selectKind;

    /// <summary>Told when a finger comes down on the cell, before it is lifted (a tap) or moves on (a swipe).</summary>
    public PressKind? pressKind;

    public void OnPointerDown(PointerEventData data)
    {
        if (catPartsKind != null)
        {
            pressKind?.Invoke(catPartsKind);
        }
    }

    /// <summary>The padlock in the cell's corner, shown while random outfits leave the kind alone.</summary>
    public GameObject? goLock;

    protected override void Start()
    {
        image = GameObject.GetComponent<Image>();
        RefreshContent();
    }

    /// <summary>Blocked beats selected: a kind a worn item takes away always shows as unusable.</summary>
    public void RefreshContent()
    {
        if (catPartsKind == null)
        {
            return;
        }
        image ??= GameObject.GetComponent<Image>();
        if (image == null)
        {
            return;
        }
        ShowLock(mainCanvas?.KindLocks.IsLocked(catPartsKind.seq) == true);
        if (CatInfo.hashtableRemoveCatPartsKindSeq.ContainsKey(catPartsKind.seq))
        {
            image.Sprite = catPartsKind.spKindIconOFF;
        }
        else if (mainCanvas?.selectedCatPartsKind?.seq == catPartsKind.seq)
        {
            image.Sprite = catPartsKind.spKindIconP;
        }
        else
        {
            image.Sprite = catPartsKind.spKindIconN;
        }
    }

    public void SelectContent(CatPartsKind.CatPartsKindType catPartsKindType)
    {
        if (catPartsKind != null && catPartsKind.catPartsKindType == catPartsKindType)
        {
            selectKind?.Invoke(catPartsKind, 2);
        }
    }

    public void ShowLock(bool isLocked) => goLock?.SetActive(isLocked);

    /// <summary>The cell's other press (a right-click or a long press): locks or unlocks its kind.</summary>
    public void ToggleLock()
    {
        if (catPartsKind != null)
        {
            mainCanvas?.ToggleKindLock(catPartsKind);
        }
    }

    public void ClickKind()
    {
        if (catPartsKind != null)
        {
            selectKind?.Invoke(catPartsKind, 1);
        }
    }
}
