using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>Show and hide toggles and a density conversion, for controls of the layouts to bind to.</summary>
public sealed class UIManager : BasicBehaviour
{
    protected override void Start() => Init();

    public void Active(GameObject obj) => obj.SetActive(true);

    public void InActive(GameObject obj) => obj.SetActive(false);

    /// <summary>Shows the object if its own flag hides it, otherwise hides it.</summary>
    public void ToggleActive(GameObject obj) => obj.SetActive(!obj.ActiveSelf);

    public void PlayAnimation(PulseAnimation animation) => animation.Play();

    /// <summary>Density-independent pixels to screen pixels.</summary>
    public float DPToPx(float dp) => Runtime.Dpi / 160f * dp;
}
