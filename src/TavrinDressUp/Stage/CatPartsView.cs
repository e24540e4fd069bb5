using System.Globalization;
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Engine.Tweening;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;
using LayerType = TavrinDressUp.Catalog.CatPartsItem.CatPartsSubItemType;

namespace TavrinDressUp.Stage;

/// <summary>
/// A sprite part on a stage: on its first frame it puts itself at its record's place and depth,
/// shows its picture, takes its drawing order and, unless its kind is fixed, a touch area. While
/// the part animation runs, a head part sways about a point below it and its face parts and
/// headwear sway with it.
/// </summary>
public sealed class CatPartsView : Behaviour
{
    public const string CAT_PARTS_TAG = "CatParts";

    /// <summary>Preference: the head sways during the part animation (1) or not (0).</summary>
    public const string SETTING_CAT_PARTS_ANIM = "SettingCatPartsAnim";

    /// <summary>Degrees per second of the head's sway, and the length of one swing.</summary>
    public const float HEAD_ROTATE_ANGLE = 10f;

    /// <summary>How far below the head, in world units, the point it sways about lies.</summary>
    public const float PIVOT_DROP = 3f;

    /// <summary>A newly worn part pops on: it grows from this share of its size, over this many seconds, a little past it and back.</summary>
    public const float POP_FROM_SCALE = 0.8f;

    /// <summary>
    /// The sway takes a step this often, not every frame: at thirty a second the head's top moves
    /// a pixel or two a step, slow enough to read as smooth, and the frames between draw nothing.
    /// </summary>
    public const float SWAY_STEP_SECONDS = 1f / 30f;
    public const float POP_SECONDS = 0.24f;

    /// <summary>
    /// The layers that sway with the head: headwear, ears, glasses, the face, and what of outer
    /// wear stands round the head (Outer2: a high collar), which would otherwise stay put while
    /// the head rocks against it.
    /// </summary>
    public static readonly IReadOnlySet<LayerType> headFollowers = new HashSet<LayerType>
    {
        LayerType.Hat1, LayerType.Earleft1, LayerType.Earright1, LayerType.Glasses, LayerType.Face1, LayerType.Mouth,
        LayerType.Cheek, LayerType.Eyebrow, LayerType.Eye, LayerType.Earleft2, LayerType.Earright2, LayerType.Face2, LayerType.Hat2,
        LayerType.Outer2,
    };

    public CatParts? catParts;

    /// <summary>The part drives the head sway (a head part only).</summary>
    public bool isPivot;

    /// <summary>World position on the first frame.</summary>
    public Vector3 startPosition;

    /// <summary>The world point the head sways about.</summary>
    public Vector3 rotatePivot;

    public float rotateAngle;
    public float currentRotateAngle;

    /// <summary>0: the current swing turns positive angles; anything else: negative.</summary>
    public int direct;

    /// <summary>The part animation runs for this part.</summary>
    public bool startRotateAnim;

    /// <summary>The sway is switched on in the settings.</summary>
    public bool isOnCatPartsAnim;

    public SpriteRenderer? sr;

    // Time since the sway's last step.
    private float swayWait;

    /// <summary>The stage's relay of the head's steps to every part.</summary>
    public Cat.SetCatPartsViewAnim? progressCatPartsViewAnim;

    /// <summary>
    /// The part animation was started before this part had taken its place (it was made while
    /// the animation ran): it joins once placed, so it records its own place and not the
    /// holder's origin.
    /// </summary>
    public bool isAnimOnPlace;

    /// <summary>The part was just put on by the player (not rebuilt from the store): it pops on once placed.</summary>
    public bool isPopOnPlace;

    /// <summary>The middle of the places of its item's layers (stage units), which the item pops about as one picture.</summary>
    public Vector2 popCentre;

    /// <summary>Shows the part's picture again after it changed (the part was worn in another colour).</summary>
    public void ShowPicture()
    {
        if (sr != null)
        {
            sr.Sprite = Parts.sp;
        }
    }

    private CatParts Parts => catParts ??= GameObject.GetComponent<CatParts>()
        ?? throw new InvalidOperationException($"{GameObject.Name} has a part view but no part record.");

    protected override void Start()
    {
        GameObject.Tag = CAT_PARTS_TAG;
        catParts = GameObject.GetComponent<CatParts>();
        CatParts parts = Parts;
        int layerType = (int)parts.catPartsSubItemType;
        if (parts.catPartsKindType != KindType.Bg)
        {
            // Background parts keep the place their template gives them.
            GameObject.Position = new Vector3(parts.positionX, GameObject.Position.Y + parts.positionY, PartDepth.Of(layerType, parts.catPartsGroup));
        }
        sr = GameObject.GetComponent<SpriteRenderer>();
        if (sr != null)
        {
            sr.Sprite = parts.sp;
        }
        if (GameObject.GetComponent<SortingGroup>() is { } group)
        {
            group.SortingLayerName = SortingLayerName(layerType);
            group.SortingOrder = parts.catPartsGroup;
        }
        // A layer with no picture shows nothing, so it takes no touches either: an invisible spot
        // would drag its item from under whatever the player meant to press.
        if (!parts.isFixed && parts.sp != null && GameObject.GetComponent<TouchArea2D>() == null)
        {
            TouchArea2D area = GameObject.AddComponent<TouchArea2D>();
            // Fitted to what the picture shows, not to its transparent margins, so a tall hat's
            // empty lower half does not take the touches meant for the glasses below it.
            (area.Size, area.Offset) = parts.sp.VisibleArea;
        }
        if (parts.catPartsSubItemType == LayerType.CatHead)
        {
            isPivot = true;
            rotateAngle = HEAD_ROTATE_ANGLE;
            currentRotateAngle = HEAD_ROTATE_ANGLE * 0.5f;
        }
        else
        {
            currentRotateAngle = rotateAngle * 0.5f;
        }
        startPosition = GameObject.Position;
        rotatePivot = startPosition - new Vector3(0, PIVOT_DROP, 0);
        if (isAnimOnPlace)
        {
            isAnimOnPlace = false;
            StartCatPartsAnim();
        }
        if (isPopOnPlace)
        {
            isPopOnPlace = false;
            Pop();
        }
    }

    // Every layer grows about the item's middle, not its own, so that a cat body's head, body
    // and tail grow as one cat instead of drifting apart; at the end the part is back at its
    // own scale and place exactly. Most items draw every layer on one place, the middle: then
    // only the scale changes, and a drag that starts meanwhile is not held back.
    private void Pop()
    {
        CatParts parts = Parts;
        Vector3 restScale = GameObject.LocalScale;
        Vector3 restPlace = GameObject.LocalPosition;
        var fromCentre = new Vector3(parts.positionX - popCentre.X, parts.positionY - popCentre.Y, 0);
        bool isMoved = fromCentre != Vector3.Zero;
        float shown = 1f;
        void Show(float scale)
        {
            shown = scale;
            GameObject.LocalScale = new Vector3(restScale.X * scale, restScale.Y * scale, restScale.Z);
            if (isMoved)
            {
                GameObject.LocalPosition = scale == 1f ? restPlace : restPlace + fromCentre * (scale - 1f);
            }
        }
        Show(POP_FROM_SCALE);
        Tweens.To(GameObject, () => shown, Show, 1f, POP_SECONDS).SetEase(Ease.OutBack);
    }

    public static string SortingLayerName(int layerType) => string.Create(CultureInfo.InvariantCulture, $"Cat_{layerType:00}");

    protected override void Update()
    {
        if (!startRotateAnim || !isPivot || !isOnCatPartsAnim)
        {
            return;
        }
        // Within a thousandth of a degree: steps that add up to the swing in decimals fall short of it in floats.
        if (rotateAngle - currentRotateAngle <= 1e-3f)
        {
            // A swing is over: the next goes the other way, from here.
            currentRotateAngle = 0;
            direct = direct == 0 ? 1 : 0;
        }
        // A quarter of a sixtieth of a second early: two frames at sixty make a step, however they round.
        swayWait += Runtime.Clock.DeltaTime;
        if (swayWait < SWAY_STEP_SECONDS - 1f / 240f)
        {
            Runtime.WantFrameIn(SWAY_STEP_SECONDS - swayWait);
            return;
        }
        float frame = swayWait;
        swayWait = 0;
        // Between the steps nothing of the sway changes: a loop with nothing else to do rests till the next.
        Runtime.WantFrameIn(SWAY_STEP_SECONDS);
        // The swing's last step takes only what is left of it: a step is a whole thirtieth of a
        // second now, and going past would widen the swing.
        float step = Math.Min(rotateAngle * frame, rotateAngle - currentRotateAngle);
        currentRotateAngle += step;
        if (direct != 0)
        {
            step = -step;
        }
        GameObject.RotateAround(rotatePivot, Vector3.UnitZ, step);
        CatParts parts = Parts;
        Vector3 now = GameObject.Position;
        parts.parentMoveX = now.X - startPosition.X;
        parts.parentMoveY = now.Y - startPosition.Y;
        progressCatPartsViewAnim?.Invoke(parts, rotatePivot, Vector3.UnitZ, step);
    }

    public void StartCatPartsAnim()
    {
        if (!HasStarted)
        {
            isAnimOnPlace = true;
            return;
        }
        // The sway keeps the place it starts from as the place at rest: a pop ends first.
        Tweens.Kill(GameObject, complete: true);
        Preferences? prefs = Runtime.Services.Get<Preferences>();
        isOnCatPartsAnim = (prefs?.GetInt(SETTING_CAT_PARTS_ANIM, 1) ?? 1) == 1;
        direct = 0;
        currentRotateAngle = rotateAngle * 0.5f;
        swayWait = 0;
        Parts.startPosition = GameObject.LocalPosition;
        startRotateAnim = true;
    }

    public void EndCatPartsAnim()
    {
        isAnimOnPlace = false;
        if (!startRotateAnim)
        {
            // A part that never joined the animation has no place at rest to go back to.
            return;
        }
        startRotateAnim = false;
        GameObject.LocalPosition = Parts.startPosition;
        GameObject.LocalRotation = 0;
    }

    /// <summary>Sways along when the head reports a step; only parts in the animation follow.</summary>
    public void SetCatPartsViewAnim(CatParts catParts, Vector3 point, Vector3 axis, float angle)
    {
        if (!startRotateAnim || catParts.catPartsSubItemType != LayerType.CatHead || !headFollowers.Contains(Parts.catPartsSubItemType))
        {
            return;
        }
        GameObject.RotateAround(point, axis, angle);
    }

    /// <summary>The stage moved: a head part takes its sway point along.</summary>
    public void MoveCatPartsAnim(float moveY)
    {
        if (Parts.catPartsSubItemType == LayerType.CatHead)
        {
            rotatePivot = GameObject.Position - new Vector3(0, PIVOT_DROP, 0);
        }
    }
}
