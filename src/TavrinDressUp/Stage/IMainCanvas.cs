namespace TavrinDressUp.Stage;

/// <summary>What the cat stage needs of the main screen: a message popup over it.</summary>
public interface IMainCanvas
{
    /// <summary>Shows the message in a popup with one confirming button.</summary>
    void ShowAlertViewWithMessage(string message);
}
