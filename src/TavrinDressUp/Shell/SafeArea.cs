using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>
/// Fits its panel into the part of the screen that nothing covers. It checks every frame but
/// changes the anchors, and logs, only when that part changed.
/// </summary>
public sealed class SafeArea : Behaviour
{
#pragma warning disable IDE1006 // these two keep the names the layout files know them by
    public RectTransform? Panel;
    public Rectangle LastSafeArea;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        Panel = GameObject.GetComponent<RectTransform>();
        Refresh();
    }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        Rectangle safe = Runtime.SafeArea;
        if (safe != LastSafeArea)
        {
            ApplySafeArea(safe);
        }
    }

    public void ApplySafeArea(Rectangle r)
    {
        LastSafeArea = r;
        Point screen = Runtime.ScreenSize;
        var anchorMin = new Vector2(r.X / (float)screen.X, r.Y / (float)screen.Y);
        var anchorMax = new Vector2((r.X + r.Width) / (float)screen.X, (r.Y + r.Height) / (float)screen.Y);
        if (Panel != null)
        {
            Panel.AnchorMin = anchorMin;
            Panel.AnchorMax = anchorMax;
        }
        Log.Info($"New safe area applied to {GameObject.Name}: x={r.X}, y={r.Y}, w={r.Width}, h={r.Height} on full extents w={screen.X}, h={screen.Y}");
    }
}
