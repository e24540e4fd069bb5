namespace TavrinDressUp.Shell;

/// <summary>The settings popup's content panel: it only plays the opening animation.</summary>
public sealed class SettingViewContent : PopupContent
{
}
