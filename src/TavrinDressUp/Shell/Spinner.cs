using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Shell;

/// <summary>Turns its object steadily, clockwise: the sign that something is under way.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 240f;

    protected override void Update() => GameObject.LocalRotation -= degreesPerSecond * Time.DeltaTime;
}
