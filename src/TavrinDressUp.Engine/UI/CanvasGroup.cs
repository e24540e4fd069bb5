using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.UI;

/// <summary>Opacity and interactivity for a whole subtree of the interface.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}
