using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Stage;

/// <summary>
/// The stage as a picture shows it, held while the picture is drawn: the cat in its full-screen
/// place and, for a still, its swaying parts at rest. Disposing it puts back, exactly, what the
/// window shows; held and let go between two drawn frames, it is never seen. The default holds nothing.
/// </summary>
public readonly struct PicturePose : IDisposable
{
    private readonly GameObject? cat;
    private readonly Vector3 place;
    private readonly List<(GameObject Part, Vector3 Position, float Rotation)>? swaying;

    internal PicturePose(GameObject cat, Vector3 place, List<(GameObject Part, Vector3 Position, float Rotation)>? swaying)
    {
        this.cat = cat;
        this.place = place;
        this.swaying = swaying;
    }

    public void Dispose()
    {
        if (swaying != null)
        {
            foreach ((GameObject part, Vector3 position, float rotation) in swaying)
            {
                part.LocalPosition = position;
                part.LocalRotation = rotation;
            }
        }
        if (cat != null)
        {
            cat.Position = place;
        }
    }
}
