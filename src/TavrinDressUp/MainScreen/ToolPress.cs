using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.MainScreen;

/// <summary>Tells a tool's owner when a finger comes down on it, before it is lifted (a tap) or slides off.</summary>
public sealed class ToolPress : Behaviour, IPointerDownHandler
{
    public Action? pressed;

    public void OnPointerDown(PointerEventData data) => pressed?.Invoke();
}
