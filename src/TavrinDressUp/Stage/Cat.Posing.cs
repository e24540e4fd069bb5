using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Stage;

// The pictures the player takes away never show the bottom panel, so they show the cat where
// the full screen shows it, standing on its background, not raised above it for the panel.
public sealed partial class Cat
{
    /// <summary>
    /// Moves the cat to its full-screen place (its place while the bottom panel is closed) and,
    /// when <paramref name="isAtRest"/>, every swaying part to its rest, until the pose is
    /// disposed. The sway itself goes on untouched: a GIF records it, and a still taken in the
    /// middle of a swing finds the head where it was afterwards.
    /// </summary>
    public PicturePose PoseForPicture(bool isAtRest)
    {
        List<(GameObject Part, Vector3 Position, float Rotation)>? swaying = null;
        if (isAtRest)
        {
            swaying = new();
            foreach (GameObject holder in hashtableCatPartsSubHolder.Values)
            {
                foreach (GameObject part in holder.Children)
                {
                    // At rest as the end of the animation leaves it: back where it stood when the sway began, upright.
                    if (part.GetComponent<CatPartsView>() is { startRotateAnim: true, catParts: { } record })
                    {
                        swaying.Add((part, part.LocalPosition, part.LocalRotation));
                        part.LocalPosition = record.startPosition;
                        part.LocalRotation = 0;
                    }
                }
            }
        }
        var pose = new PicturePose(GameObject, GameObject.Position, swaying);
        GameObject.Position = endPosition;
        return pose;
    }
}
