namespace TavrinDressUp.Wearing;

/// <summary>
/// One placed layer of a worn item: which layer of the item, where it stands (stage units, x
/// from the centre line, y from the top edge of the stage, up), and the words and look of an
/// overlay text (every layer carries the look it was put on with, as the store keeps it).
/// </summary>
public sealed record WornLayer(int LayerSeq, float X, float Y, string Text, int TextColor, int TextStyle, int TextSize)
{
    public WornLayer MovedTo(float x, float y) => this with { X = x, Y = y };
}
