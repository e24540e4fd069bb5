namespace TavrinDressUp.SoundBuilder;

/// <summary>White noise from a seed (xorshift): the same seed gives the same sound on every build.</summary>
public sealed class NoiseSource
{
    private uint state;

    public NoiseSource(int seed)
    {
        state = (uint)seed * 2654435761u;
        if (state == 0)
        {
            state = 0x9E3779B9u;
        }
    }

    /// <summary>The next value, evenly spread over −1 to 1.</summary>
    public double Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2 - 1;
    }
}
