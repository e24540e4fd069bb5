using TavrinDressUp.Shell;

namespace TavrinDressUp.Secrets;

/// <summary>The picture popup's panel: it only plays the opening animation.</summary>
public sealed class GetSecretViewContent : PopupContent
{
}
