using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Stage;

/// <summary>What the cat stage needs of the main screen: a message popup over it, and where its interface leaves the stage in view.</summary>
public interface IMainCanvas
{
    /// <summary>Shows the message in a popup with one confirming button.</summary>
    void ShowAlertViewWithMessage(string message);

    /// <summary>The part of the stage that no interface covers now, in the stage camera's world units; none when it cannot be told.</summary>
    RectF? FreeStageArea();
}
