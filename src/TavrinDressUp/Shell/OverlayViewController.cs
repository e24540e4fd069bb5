/*
 * Puts a fresh progress veil over a screen object and fills its image as told; while one exists,
 * KeyManager.CloseUI ignores the back key, so Show needs a matching Dismiss.
 */
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>The progress overlay shown while a GIF is recorded.</summary>
public sealed class OverlayViewController : Behaviour
{
    public const string TEMPLATE_PATH = "Prefabs/OverlayView";

    private static readonly PopupTemplate viewTemplate = new(TEMPLATE_PATH);

    public Image? imageProgress;

    public static OverlayViewController Show(GameObject parent) => viewTemplate.Show<OverlayViewController>(parent);

    public void SetProgress(float progress)
    {
        if (imageProgress != null)
        {
            // Progress past the end is capped: 1.2 fills as 1, 0.4 stays 0.4.
            imageProgress.FillAmount = Math.Min(progress, 1f);
        }
    }

    public void Dismiss() => GameObject.Destroy();
}
