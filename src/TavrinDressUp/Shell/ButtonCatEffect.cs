using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>Makes the button it sits on meow when tapped (if effect sounds are on).</summary>
public sealed class ButtonCatEffect : Behaviour
{
    protected override void Start() =>
        GameObject.GetComponent<Button>()?.OnClick.AddListener(() => SoundManager.Instance?.StartCatEffect());
}
