namespace TavrinDressUp.Shell;

/// <summary>The alert's content panel: it only plays the opening animation.</summary>
public sealed class AlertViewContent : PopupContent
{
}
