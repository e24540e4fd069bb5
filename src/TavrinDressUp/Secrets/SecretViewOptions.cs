namespace TavrinDressUp.Secrets;

/// <summary>What the caller gives the secret view: what its gallery button does. The level is the view's own to fill.</summary>
public sealed class SecretViewOptions
{
    public Action? secretGalleryButtonDelegate;
    public int userLevel;
}
