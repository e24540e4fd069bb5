using System.Globalization;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>The row of text colour buttons in the text style popup, one per text colour.</summary>
public sealed class TextSettingColorLayer : Behaviour
{
    public const string SPRITE_NORMAL_FORMAT = "UI/txt_color_{0:D3}_n";
    public const string SPRITE_SELECTED_FORMAT = "UI/txt_color_{0:D3}_p";

    public Template? colorCellTemplate;

    /// <summary>Every button's redraw, in the order of the row.</summary>
    public Action? updateColor;

    /// <summary>Run after a colour has been picked and the row redrawn; the popup listens here.</summary>
    public UiEvent onSelectedColor = new();

    /// <summary>A colour button's picture: number 1 is text colour 0.</summary>
    public static string SpritePath(string format, int index) => string.Format(CultureInfo.InvariantCulture, format, index + 1);

    protected override void Start()
    {
        if (colorCellTemplate == null)
        {
            return;
        }
        for (int i = 0; i < CatInfo.arrayTextColor.Length; i++)
        {
            ButtonTextSettingColor button = colorCellTemplate.Instantiate(GameObject).GetComponent<ButtonTextSettingColor>()
                ?? throw new InvalidOperationException($"The template \"{colorCellTemplate.Path}\" has no {nameof(ButtonTextSettingColor)}.");
            button.index = i;
            button.spriteN = Runtime.Resources.LoadSprite(SpritePath(SPRITE_NORMAL_FORMAT, i));
            button.spriteP = Runtime.Resources.LoadSprite(SpritePath(SPRITE_SELECTED_FORMAT, i));
            button.selectedColor = SelectedColor;
            updateColor += button.UpdateColor;
        }
    }

    public void SelectedColor()
    {
        updateColor?.Invoke();
        onSelectedColor.Invoke();
    }
}
