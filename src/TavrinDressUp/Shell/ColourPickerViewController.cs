using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.Shell;

/// <summary>
/// The free colour: a hue and a shade slider and a hex field (#RRGGBB), with a drop of the
/// colour they make. A slider let go, or a hex colour entered, is worn at once; a hex text that
/// is no colour is refused with a word under the field, and the colour worn stays.
/// </summary>
public sealed class ColourPickerViewController : Behaviour
{
    public const string TEMPLATE_PATH = "Prefabs/ColourPickerView";

    private static readonly PopupTemplate viewTemplate = new(TEMPLATE_PATH);

    public ColourSlider? hueSlider;
    public ColourSlider? shadeSlider;
    public Image? shadeTint;
    public Image? preview;
    public TextInputField? hexField;
    public GameObject? hexRefusal;

    private Action<string>? pick;

    /// <summary>The colour the sliders or the field show now.</summary>
    public string Colour { get; private set; } = "#FFFFFF";

    public static ColourPickerViewController Show(GameObject parent, string startColour, Action<string> pick)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(pick);
        ColourPickerViewController controller = viewTemplate.Show<ColourPickerViewController>(parent);
        controller.pick = pick;
        controller.ShowColour(Colours.Normalise(startColour), isSliderMoved: false);
        return controller;
    }

    protected override void Awake()
    {
        if (hueSlider != null)
        {
            hueSlider.onMove = _ => FromSliders();
            hueSlider.onRelease = _ => Wear(FromSliders());
        }
        if (shadeSlider != null)
        {
            shadeSlider.onMove = _ => FromSliders();
            shadeSlider.onRelease = _ => Wear(FromSliders());
        }
        hexField?.OnEndEdit.AddListener(EnterHex);
    }

    /// <summary>A text typed into the hex field: worn when it is a colour.</summary>
    public void EnterHex(string text)
    {
        if (!Colours.TryParse(text, out string colour))
        {
            hexRefusal?.SetActive(true);
            return;
        }
        ShowColour(colour, isSliderMoved: false);
        Wear(colour);
    }

    public void Dismiss() => GameObject.Destroy();

    private string FromSliders()
    {
        float hue = (hueSlider?.Value ?? 0) * 360f;
        string colour = Colours.FromHsl(hue, Colours.PICKED_SATURATION, Colours.ShadeToLightness(shadeSlider?.Value ?? 0.5f));
        ShowColour(colour, isSliderMoved: true);
        return colour;
    }

    private void Wear(string colour) => pick?.Invoke(colour);

    private void ShowColour(string colour, bool isSliderMoved)
    {
        Colour = colour;
        (float hue, _, float lightness) = Colours.ToHsl(colour);
        if (!isSliderMoved)
        {
            hueSlider?.SetValue(hue / 360f);
            shadeSlider?.SetValue(Colours.LightnessToShade(lightness));
        }
        float shownHue = (hueSlider?.Value ?? 0) * 360f;
        if (shadeTint != null)
        {
            shadeTint.Color = ToColor(Colours.FromHsl(shownHue, Colours.PICKED_SATURATION, 0.5f));
        }
        if (preview != null)
        {
            preview.Color = ToColor(colour);
        }
        if (hexField != null && !hexField.IsFocused)
        {
            hexField.Text = colour;
        }
        hexRefusal?.SetActive(false);
    }

    private static Color ToColor(string colour)
    {
        (byte r, byte g, byte b) = Colours.Channels(colour);
        return new Color(r, g, b);
    }
}
