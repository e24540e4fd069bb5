using TavrinDressUp.Shell;

namespace TavrinDressUp.MainScreen;

/// <summary>The kind strip's scroll view; it sets itself up like every screen component and adds nothing.</summary>
public sealed class KindScroll : BasicBehaviour
{
    protected override void Start() => Init();
}
