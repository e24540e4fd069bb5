namespace TavrinDressUp.Stage;

/// <summary>What the cat stage needs of the kind browser: its cells redraw their icons after a wearing.</summary>
public interface IKindScrollContent
{
    /// <summary>Raises the browser's refresh, if anyone listens: every kind cell redraws its icon (normal, selected or unusable).</summary>
    void RaiseRefreshContent();
}
