namespace TavrinDressUp.Engine.Localization;

/// <summary>Anything that shows a text: a world text, a label of the interface.</summary>
public interface ITextTarget
{
    string Text { get; set; }
}
