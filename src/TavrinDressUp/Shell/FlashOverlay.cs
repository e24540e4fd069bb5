using System.Collections;
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Routines;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>
/// The white flash after a picture is taken: 0.1 s of a 30 % veil, then 1 s of an invisible
/// overlay (which still keeps taps off the screen), then the overlay hides and the callback runs.
/// </summary>
public sealed class FlashOverlay : Behaviour
{
    public delegate void EndFlash();

    public Color defaultColor = Color.White;
    public Image? image;
    public EndFlash? endFlash;

    private const float VEIL_OPACITY = 0.3f;
    private const float VEIL_SECONDS = 0.1f;
    private const float HOLD_SECONDS = 1f;

    protected override void Start()
    {
        if (image != null)
        {
            image.Color = WithOpacity(defaultColor, VEIL_OPACITY);
        }
    }

    public void StartFlash(EndFlash? endFlash)
    {
        this.endFlash = endFlash;
        if (image != null)
        {
            image.Color = WithOpacity(defaultColor, VEIL_OPACITY);
        }
        StopAllRoutines();
        GameObject.SetActive(true);
        StartRoutine(Flash(HOLD_SECONDS));
    }

    private IEnumerator Flash(float holdSeconds)
    {
        yield return Wait.Seconds(VEIL_SECONDS);
        if (image != null)
        {
            image.Color = WithOpacity(image.Color, 0f);
        }
        yield return Wait.Seconds(holdSeconds);
        EndFlash? callback = endFlash;
        endFlash = null;
        GameObject.SetActive(false);
        callback?.Invoke();
    }

    private static Color WithOpacity(Color c, float opacity) => new(c.R, c.G, c.B, (byte)Math.Round(opacity * 255));
}
