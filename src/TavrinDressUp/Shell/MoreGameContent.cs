using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>One game of the more-games list: its picture; a tap asks before opening its page.</summary>
public sealed class MoreGameContent : Behaviour
{
    public Image? imagePanel;

    /// <summary>The more-games popup's root; the question opens over it and closes with it.</summary>
    public GameObject? controller;

    public Sprite? image;
    public string link = string.Empty;

    public void SetContent(GameObject controller, Sprite? image, string link)
    {
        this.controller = controller;
        this.image = image;
        this.link = link;
        if (imagePanel != null)
        {
            imagePanel.Sprite = image;
        }
    }

    public void OpenLink()
    {
        LocalizationTable texts = Runtime.Services.Require<LocalizationTable>();
        string address = link;
        GameObject over = controller ?? GameObject;
        AlertViewController.Show(over, texts.Get("Texts.MoreGameMessage"), AlertViewOptions.Confirm(texts, () => PageOpener.OpenOrSay(over, address)));
    }
}
