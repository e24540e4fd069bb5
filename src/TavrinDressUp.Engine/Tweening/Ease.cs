namespace TavrinDressUp.Engine.Tweening;

/// <summary>
/// The standard easing curves (Robert Penner's). <see cref="Unset"/> stands for "whatever the
/// library uses by default", which is <see cref="OutQuad"/>: a gentle slow-down that reads well
/// for the small interface motions of the game.
/// </summary>
public enum Ease
{
    Unset,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
