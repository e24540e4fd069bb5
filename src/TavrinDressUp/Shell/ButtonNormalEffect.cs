using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>Gives the button it sits on the ordinary click sound (if effect sounds are on).</summary>
public sealed class ButtonNormalEffect : Behaviour
{
    // Added on the first frame, after the button's own action: a tap that switches the effects
    // off is already silent, one that switches them on is already heard.
    protected override void Start() =>
        GameObject.GetComponent<Button>()?.OnClick.AddListener(() => SoundManager.Instance?.StartNormalEffect());
}
