namespace TavrinDressUp.Shell;

/// <summary>Which animation a <see cref="TweenSystem"/> runs.</summary>
public enum AnimationType
{
    None = 0,
    LocalMove = 1,
    Move = 2,
    Scale = 3,
    Fade = 4,
}
