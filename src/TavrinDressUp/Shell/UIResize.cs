using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Shell;

/// <summary>Widens its object on a screen relatively wider than the design; never shrinks it.</summary>
public sealed class UIResize : Behaviour
{
    protected override void Start()
    {
        float factor = UIInfo.AspectFactor;
        if (factor > 1)
        {
            Vector3 s = GameObject.LocalScale;
            GameObject.LocalScale = new Vector3(factor, factor, s.Z);
        }
    }
}
