using TavrinDressUp.Engine.Core;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;

namespace TavrinDressUp.StageScene;

/// <summary>The main screen's refusal popup, over the scene's screen canvas.</summary>
public sealed class AlertScreen : IMainCanvas
{
    private readonly GameObject screen;

    public AlertScreen(GameObject screen) => this.screen = screen;

    public void ShowAlertViewWithMessage(string message) => AlertViewController.Show(screen, message, null);

    /// <summary>This scene has no interface over its stage.</summary>
    public TavrinDressUp.Engine.UI.RectF? FreeStageArea() => null;
}
