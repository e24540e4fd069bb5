using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Tests.MainScreen;

namespace TavrinDressUp.Tests.Secrets;

/// <summary>The main screen of a real run, with the means to choose which secrets the player has and to tap as the player does.</summary>
internal static class SecretRig
{
    /// <summary>Makes exactly these secrets the collected ones: no bundle is open, and only they are in the player's list.</summary>
    public static void Collect(this MainScreenRig rig, params int[] secretSeqs)
    {
        rig.Db.RunQuery("UPDATE TB_PRODUCT SET IS_OPEN = 0");
        rig.Db.RunQuery("DELETE FROM TB_USER_SECRET");
        foreach (int seq in secretSeqs)
        {
            rig.Db.RunQuery($"INSERT INTO TB_USER_SECRET (SECRET_SEQ) VALUES ({seq})");
        }
    }

    /// <summary>
    /// The picture by that name: the shipped one, or, while it is still being drawn, one made
    /// here under that name, so that a test can tell which name a view asked for.
    /// </summary>
    public static Sprite Picture(this MainScreenRig rig, string path)
    {
        ResourceStore resources = rig.Host.Runtime.Resources;
        if (resources.LoadSprite(path) is { } shipped)
        {
            return shipped;
        }
        var made = new Sprite(path, new TextureData(4, 4, new byte[4 * 4 * 4]));
        resources.Add(path, made);
        return made;
    }

    /// <summary>A real tap in the middle of the object's rectangle, where the layout put it.</summary>
    public static void TapOn(this MainScreenRig rig, GameObject target)
    {
        rig.Host.Step();
        Vector3[] corners = target.GetComponent<RectTransform>()!.GetWorldCorners();
        rig.Host.Tap((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    public static List<T> Open<T>(this MainScreenRig rig) where T : Behaviour =>
        rig.Host.Runtime.FindBehaviours<T>().Where(c => !c.GameObject.IsDestroyed).ToList();
}
