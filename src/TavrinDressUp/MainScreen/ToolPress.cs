using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// Tells a tool's owner when a finger comes down on it, before it is lifted (a tap) or slides
/// off, and gives the owner each frame for what it readies meanwhile.
/// </summary>
public sealed class ToolPress : Behaviour, IPointerDownHandler
{
    public Action? pressed;
    public Action? eachFrame;

    public void OnPointerDown(PointerEventData data) => pressed?.Invoke();

    protected override void Update() => eachFrame?.Invoke();
}
