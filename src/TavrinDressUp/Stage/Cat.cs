using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;
using TavrinDressUp.Wearing;
using LayerType = TavrinDressUp.Catalog.CatPartsItem.CatPartsSubItemType;

namespace TavrinDressUp.Stage;

/// <summary>
/// The stage the cat is dressed on. It owns one holder per layer type (a higher type is drawn
/// behind a lower one), the part objects of every worn item grouped by kind and by worn item,
/// the cat's slide when the bottom panel opens or closes, and the notifications that run the
/// part animation. What it shows is what slot −2 of the outfit store holds: every change is
/// written there in the same operation.
/// </summary>
public sealed partial class Cat : BasicBehaviour
{
    public delegate void EndCatAnim();

    public delegate void StartCatPartsAnim();

    public delegate void EndCatPartsAnim();

    public delegate void SetCatPartsViewAnim(CatParts catParts, Vector3 point, Vector3 axis, float angle);

    public delegate void MoveCatPartsAnim(float moveY);

    public const int LAYER_TYPE_COUNT = 38;

    /// <summary>The overlay texts' canvas draws in front of every layer holder.</summary>
    public const int OVERLAY_CANVAS_SORTING_ORDER = 3;

    public Template? partTemplate;
    public Template? holderTemplate;
    public GameObject? goTrash;

    /// <summary>The kind strip's background, the kind strip and the panel's up/down button: hidden while a part that may be thrown away is dragged.</summary>
    public GameObject? goKindScrollViewBg;
    public GameObject? goKindScrollView;
    public GameObject? goButtonUpDown;

    public Template? canvasPartTemplate;
    public Template? overlayHolderTemplate;

    /// <summary>Layer type → its holder.</summary>
    public readonly Dictionary<int, GameObject> hashtableCatPartsSubHolder = new();

    /// <summary>Kind seq → group → the part objects of that worn item, in creation order.</summary>
    public readonly Dictionary<int, Dictionary<int, List<GameObject>>> hashtableCatPartsKindGroups = new();

    public float resizeRatioX = 1f;
    public float resizeRatioY = 1f;

    /// <summary>The cat's world position while the bottom panel is open, and while it is closed.</summary>
    public Vector3 startPosition;
    public Vector3 endPosition;

    public IMainCanvas? mainCanvas;
    public IKindScrollContent? kindScrollContent;
    public Trash? trash;

    /// <summary>Raised once when the current slide has ended.</summary>
    public EndCatAnim? endCatAnim;

    public StartCatPartsAnim? startCatPartsAnim;
    public EndCatPartsAnim? endCatPartsAnim;
    public SetCatPartsViewAnim? setCatPartsViewAnim;
    public MoveCatPartsAnim? moveCatPartsAnim;

    /// <summary>The catalog and outfit store; the game's when not set.</summary>
    public DBManager? dbManager;

    // Whether the part animation runs, so that a part made meanwhile joins it.
    private bool isCatPartsAnim;

    private DBManager Db => dbManager ?? DBManager.Instance ?? throw new InvalidOperationException("The cat stage has no catalog.");

    protected override void Start() => Init();

    public override void Init()
    {
        base.Init();
        LoadCat();
    }

    public override void InitVariables()
    {
        trash = this.Required<Trash>(goTrash, nameof(goTrash));
        ResetGroupTables();
        Vector3 p = GameObject.Position;
        GameObject.Position = new Vector3(p.X, p.Y + UIInfo.catMoveY, 0);
        startPosition = GameObject.Position;
        endPosition = startPosition - new Vector3(0, UIInfo.catMoveY, 0);
        for (int type = 1; type <= LAYER_TYPE_COUNT; type++)
        {
            hashtableCatPartsSubHolder[type] = type == (int)LayerType.OverlayText ? CreateOverlayHolder() : CreateHolder(type);
        }
    }

    private GameObject CreateHolder(int type)
    {
        GameObject holder = Require(holderTemplate, nameof(holderTemplate)).Instantiate(GameObject);
        holder.Name = $"Holder{type:00}";
        if (holder.GetComponent<SortingGroup>() is { } group)
        {
            group.SortingOrder = -type;
        }
        return holder;
    }

    private GameObject CreateOverlayHolder()
    {
        GameObject holder = Require(overlayHolderTemplate, nameof(overlayHolderTemplate)).Instantiate(GameObject);
        holder.Name = $"Holder{(int)LayerType.OverlayText:00}";
        Point screen = Runtime.ScreenSize;
        holder.GetComponent<RectTransform>()?.SetSize(screen.X, screen.Y);
        holder.LocalScale = new Vector3(UIInfo.worldSpaceCanvasScale, UIInfo.worldSpaceCanvasScale, 1);
        if (holder.GetComponent<Canvas>() is { } canvas)
        {
            canvas.WorldCamera = Runtime.MainCamera;
            canvas.SortingLayerName = SortingLayers.DEFAULT;
            canvas.SortingOrder = OVERLAY_CANVAS_SORTING_ORDER;
        }
        if (holder.GetComponent<SortingGroup>() is { } group)
        {
            group.SortingOrder = 0;
        }
        return holder;
    }

    /// <summary>
    /// An empty group table for every kind the catalog lists, and for the kinds it leaves out
    /// that are still worn: the overlay texts, and the gloves and tail accessories that sets bring.
    /// </summary>
    private void ResetGroupTables()
    {
        hashtableCatPartsKindGroups.Clear();
        foreach (CatPartsKind kind in Db.GetListCatPartsKind())
        {
            hashtableCatPartsKindGroups[kind.seq] = new Dictionary<int, List<GameObject>>();
        }
        foreach (CatPartsKind.CatPartsKindType unlisted in CatalogTables.unlistedWornKinds)
        {
            hashtableCatPartsKindGroups[(int)unlisted] = new Dictionary<int, List<GameObject>>();
        }
    }

    /// <summary>Rebuilds the cat from what slot −2 holds. Nothing is put back, stored or refreshed; the blocked kinds are worked out anew.</summary>
    public void LoadCat()
    {
        foreach (GameObject holder in hashtableCatPartsSubHolder.Values)
        {
            foreach (GameObject part in holder.Children.ToArray())
            {
                DestroyPart(part);
            }
        }
        ResetGroupTables();
        Wardrobe.Reload();
        foreach (WornItem item in Wardrobe.Outfit.Items)
        {
            if (item.KindSeq != (int)CatPartsKind.CatPartsKindType.Bg)
            {
                CreateItem(item);
            }
        }
        // The loaded places are looked at once the parts stand on them.
        reachCheckedScreen = default;
    }

    /// <summary>Makes the part object of a layer under its holder, wires it to the stage, appends it to the list and fills its record.</summary>
    private CatParts CreatePart(CatPartsSubItem layer, List<GameObject> list)
    {
        GameObject holder = hashtableCatPartsSubHolder[layer.seq];
        bool isOverlay = layer.catPartsSubItemType == LayerType.OverlayText;
        GameObject part = isOverlay
            ? Require(canvasPartTemplate, nameof(canvasPartTemplate)).Instantiate(holder)
            : Require(partTemplate, nameof(partTemplate)).Instantiate(holder);
        if (part.GetComponent<CatPartsView>() is { } view)
        {
            Subscribe(view);
            view.progressCatPartsViewAnim = ProgressCatPartsViewAnim;
            if (isCatPartsAnim)
            {
                view.StartCatPartsAnim();
            }
        }
        if (part.GetComponent<CanvasCatPartsView>() is { } textView)
        {
            textView.dbManager = Db;
            textView.keepInside = EditingArea;
            textView.storeText = StoreText;
        }
        if (part.GetComponent<Drag>() is { } drag)
        {
            drag.onStartMove = StartMoveCatParts;
            drag.onMove = MoveCatParts;
            drag.onEndMove = EndMoveCatParts;
            drag.reachArea = ReachArea;
        }
        list.Add(part);
        CatParts catParts = part.GetComponent<CatParts>()
            ?? throw new InvalidOperationException($"The part template {part.Name} has no part record.");
        catParts.UpdateCatParts(layer, resizeRatioX, resizeRatioY);
        return catParts;
    }

    private void DestroyPart(GameObject part)
    {
        if (part.GetComponent<CatPartsView>() is { } view)
        {
            Unsubscribe(view);
        }
        part.Destroy();
    }

    private void Subscribe(CatPartsView view)
    {
        startCatPartsAnim += view.StartCatPartsAnim;
        endCatPartsAnim += view.EndCatPartsAnim;
        setCatPartsViewAnim += view.SetCatPartsViewAnim;
        moveCatPartsAnim += view.MoveCatPartsAnim;
    }

    private void Unsubscribe(CatPartsView view)
    {
        startCatPartsAnim -= view.StartCatPartsAnim;
        endCatPartsAnim -= view.EndCatPartsAnim;
        setCatPartsViewAnim -= view.SetCatPartsViewAnim;
        moveCatPartsAnim -= view.MoveCatPartsAnim;
    }

    // ---- the slide ----

    protected override void Update()
    {
        float step = StagePlacement.SlideStep(UIInfo.catMoveY);
        Vector3 p = GameObject.Position;
        if (UIInfo.isBottomOpen)
        {
            if (UIInfo.isEndCatAnim)
            {
                RaiseEndCatAnim();
                return;
            }
            if (startPosition.Y - p.Y < step)
            {
                UIInfo.isEndCatAnim = true;
                GameObject.Position = startPosition;
                moveCatPartsAnim?.Invoke(0);
                return;
            }
        }
        else
        {
            if (UIInfo.isEndCatAnim)
            {
                RaiseEndCatAnim();
                return;
            }
            if (p.Y - endPosition.Y <= step)
            {
                UIInfo.isEndCatAnim = true;
                GameObject.Position = endPosition;
                moveCatPartsAnim?.Invoke(startPosition.Y - endPosition.Y);
                return;
            }
        }
        Vector3 now = StagePlacement.MoveTowards(p, UIInfo.isBottomOpen ? startPosition : endPosition, step);
        GameObject.Position = now;
        moveCatPartsAnim?.Invoke(startPosition.Y - now.Y);
    }

    private void RaiseEndCatAnim()
    {
        EndCatAnim? ended = endCatAnim;
        endCatAnim = null;
        ended?.Invoke();
    }

    /// <summary>Starts a slide towards the place <see cref="UIInfo.isBottomOpen"/> asks for; the callback comes once, the frame after arrival.</summary>
    public void ToggleCat(EndCatAnim? endCatAnim)
    {
        this.endCatAnim = endCatAnim;
        UIInfo.isEndCatAnim = false;
    }

    // ---- the part animation ----

    public void SetCatPartsAnim(bool isStart)
    {
        isCatPartsAnim = isStart;
        if (isStart)
        {
            startCatPartsAnim?.Invoke();
        }
        else
        {
            endCatPartsAnim?.Invoke();
        }
    }

    /// <summary>A swinging head reports its step; every sprite part hears it.</summary>
    public void ProgressCatPartsViewAnim(CatParts catParts, Vector3 point, Vector3 axis, float angle) =>
        setCatPartsViewAnim?.Invoke(catParts, point, axis, angle);

    private static Template Require(Template? template, string name) =>
        template ?? throw new InvalidOperationException($"The cat stage has no {name}.");
}
