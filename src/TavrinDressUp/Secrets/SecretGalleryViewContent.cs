using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Secrets;

/// <summary>The gallery's panel. It opens as it is, without the pop-in: the pages are already sliding.</summary>
public sealed class SecretGalleryViewContent : Behaviour
{
}
