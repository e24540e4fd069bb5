using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// Tells a tool's owner when the mouse comes onto it and when a finger comes down on it, before
/// it is lifted (a tap) or slides off, and gives the owner each frame for what it readies meanwhile.
/// </summary>
public sealed class ToolPress : Behaviour, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Action? entered;
    public Action? pressed;
    public Action? eachFrame;

    /// <summary>Whether the mouse is on the tool now.</summary>
    public bool IsOver { get; private set; }

    public void OnPointerEnter(PointerEventData data)
    {
        IsOver = true;
        entered?.Invoke();
    }

    public void OnPointerExit(PointerEventData data) => IsOver = false;

    public void OnPointerDown(PointerEventData data) => pressed?.Invoke();

    protected override void Update() => eachFrame?.Invoke();
}
