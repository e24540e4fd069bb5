using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Tweening;

namespace TavrinDressUp.Shell;

/// <summary>
/// The content panel of a popup: on its first frame it pops in from nothing to its own scale in
/// 0.3 s with a small overshoot. A panel may name an operation to run when it has grown.
/// </summary>
public class PopupContent : Behaviour
{
    public const float OPEN_SECONDS = 0.3f;

    protected virtual string? OnOpenedOperation => null;

    protected override void Start() => PlayOpening();

    protected void PlayOpening()
    {
        var args = new Dictionary<string, object>
        {
            ["x"] = 0f,
            ["y"] = 0f,
            ["time"] = OPEN_SECONDS,
            ["easeType"] = "easeOutBack",
        };
        if (OnOpenedOperation is { } operation)
        {
            args["oncomplete"] = operation;
        }
        TweenTable.ScaleFrom(GameObject, args);
    }
}
