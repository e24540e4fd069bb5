/*
 * Plays one tween described by its fields. Start, OnEnable and outside callers all go through
 * StartAnim, which puts the object at its "from" value, creates the tween for the animation type
 * and then applies the shared easing, delay, loop and callback settings. The isStart flag lets
 * only one run begin per showing, and OnDisable clears it and kills the tween.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Tweening;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>
/// A tween set up in a layout: a move, local move, scale or fade, once or looping. With
/// <see cref="isAutoStart"/> it starts on its first frame and each time its object is shown;
/// hiding the object stops it where it is.
/// </summary>
public sealed class TweenSystem : Behaviour
{
    public bool isAutoStart;
    /// <summary>
    /// Stays true after the tween completes, since StartAnim only sets it and OnDisable clears it;
    /// a replay therefore needs the object hidden and shown again.
    /// </summary>
    public bool isStart;
    public RectTransform? rectTransform;
    public Ease ease = Ease.Unset;
    public float duration = 1f;
    public float delay;
    public bool isRelative;
    public bool isLoop;
    public LoopType loopType = LoopType.Restart;
    public int loopCount;
    public UiEvent completeCallback = new();
    public AnimationType animationType = AnimationType.None;
    public bool isLocalAnchor;
    public Vector3 localMoveFrom;
    public Vector3 localMoveTo;
    public Vector3 moveFrom;
    public Vector3 moveTo;
    public Vector3 scaleFrom;
    public Vector3 scaleTo;
    public CanvasGroup? fadeCanvasGroup;
    public float fadeFrom;
    public float fadeTo;

    protected override void Awake() => rectTransform = GameObject.GetComponent<RectTransform>();

    protected override void Start()
    {
        if (isAutoStart)
        {
            StartAnim();
        }
    }

    protected override void OnEnable()
    {
        // The first showing is the first frame's business; later showings start again here.
        if (isAutoStart && HasStarted)
        {
            StartAnim();
        }
    }

    protected override void OnDisable()
    {
        // Cleared here so that the StartAnim call on the next showing is not turned away.
        isStart = false;
        Tweens.Kill(GameObject, complete: false);
    }

    public void StartAnim()
    {
        if (isStart)
        {
            return;
        }
        isStart = true;
        Tween? tween = null;
        switch (animationType)
        {
            // Case order matters: an anchored move without a RectTransform falls through to the
            // plain local move below.
            case AnimationType.LocalMove when isLocalAnchor && rectTransform != null:
                // The "from" value is written at once, as in the other cases, so the object
                // already stands there while the delay runs.
                rectTransform.AnchoredPosition = new Vector2(localMoveFrom.X, localMoveFrom.Y);
                tween = rectTransform.TweenAnchorPos(new Vector2(localMoveTo.X, localMoveTo.Y), duration);
                break;
            case AnimationType.LocalMove:
                GameObject.LocalPosition = localMoveFrom;
                tween = GameObject.TweenLocalMove(localMoveTo, duration);
                break;
            case AnimationType.Move:
                GameObject.Position = moveFrom;
                tween = GameObject.TweenMove(moveTo, duration);
                break;
            case AnimationType.Scale:
                GameObject.LocalScale = scaleFrom;
                tween = GameObject.TweenScale(scaleTo, duration);
                break;
            case AnimationType.Fade when fadeCanvasGroup != null:
                fadeCanvasGroup.Alpha = fadeFrom;
                tween = fadeCanvasGroup.TweenFade(fadeTo, duration);
                break;
        }
        // Type None, or a fade without a canvas group, leaves no tween, so completeCallback is not
        // run although isStart is set. With isLoop the loop count is -1, endless, and loopCount is
        // ignored.
        tween?.SetEase(ease)
            .SetRelative(isRelative)
            .SetDelay(delay)
            .SetLoops(isLoop ? -1 : loopCount, loopType)
            .OnComplete(completeCallback.Invoke);
    }
}
