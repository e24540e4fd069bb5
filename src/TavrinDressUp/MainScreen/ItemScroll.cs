using TavrinDressUp.Shell;

namespace TavrinDressUp.MainScreen;

/// <summary>The item grid's scroll view; it sets itself up like every screen component and adds nothing.</summary>
public sealed class ItemScroll : BasicBehaviour
{
    protected override void Start() => Init();
}
