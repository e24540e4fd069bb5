namespace TavrinDressUp.Shell;

/// <summary>The text style popup's content panel: it only plays the opening animation.</summary>
public sealed class TextSettingViewContent : PopupContent
{
}
