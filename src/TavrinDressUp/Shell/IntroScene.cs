using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Shell;

/// <summary>Marks the start scene's root; it does nothing itself.</summary>
public sealed class IntroScene : Behaviour
{
}
