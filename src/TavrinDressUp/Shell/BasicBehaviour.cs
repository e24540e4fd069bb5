using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Shell;

/// <summary>
/// The base of the game's screen components. It fixes the order in which a component sets
/// itself up: its variables, then its interface, then the interface's sizes. A component calls
/// its own <see cref="Init"/> on its first frame.
/// </summary>
public abstract class BasicBehaviour : Behaviour
{
    public virtual void Init()
    {
        InitVariables();
        InitUI();
        InitUISize();
    }

    public virtual void InitVariables()
    {
    }

    public virtual void InitUI()
    {
    }

    public virtual void InitUISize()
    {
    }
}
