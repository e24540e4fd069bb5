namespace TavrinDressUp.Engine.Resources;

/// <summary>
/// The picture a drawn object shows, held under the picture budget while the object is in a
/// scene, so it is never released while it may be drawn; a new picture is held before the old
/// one is let go.
/// </summary>
internal sealed class HeldSprite
{
    private bool isHolding;

    public Sprite? Value { get; private set; }

    public void Set(Sprite? value)
    {
        if (ReferenceEquals(Value, value))
        {
            return;
        }
        if (isHolding)
        {
            value?.Texture.Hold();
            Value?.Texture.Unhold();
        }
        Value = value;
    }

    public void Attach()
    {
        isHolding = true;
        Value?.Texture.Hold();
    }

    public void Detach()
    {
        isHolding = false;
        Value?.Texture.Unhold();
    }
}
