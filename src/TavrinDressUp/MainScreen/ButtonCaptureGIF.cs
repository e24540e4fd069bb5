using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// The GIF tool's look: its own pressed picture, and a gentle pulse whenever it is shown, so
/// the moving-picture tool stands out among the still ones.
/// </summary>
public sealed class ButtonCaptureGIF : Behaviour
{
    /// <summary>A pulse of the button: how much it swells, and how long one swell takes.</summary>
    public sealed record Pulse(float Amplitude, float Period);

    /// <summary>The button's pictures: at rest and pressed.</summary>
    public sealed record SpriteState(Sprite? Normal, Sprite? Pressed);

    public Sprite? spritePressGif;
    public Pulse racGif = new(0.06f, 1.6f);
    public SpriteState? spriteState;
    public Button? button;
    public PulseAnimation? animator;

    protected override void Awake()
    {
        button = GameObject.GetComponent<Button>();
        animator = GameObject.GetComponent<PulseAnimation>();
        spriteState = null;
        Apply();
    }

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        if (button != null)
        {
            spriteState = new SpriteState(button.NormalSprite, spritePressGif);
            button.SetSprites(spriteState.Normal, spriteState.Pressed);
        }
        if (animator != null)
        {
            animator.Amplitude = racGif.Amplitude;
            animator.Period = racGif.Period;
            animator.Play();
        }
    }
}
