/*
 * Maps instrument names to one shared voice object each; Has vets a heading while the score is
 * read, so Find, which throws on an unknown name, can trust it.
 */
namespace TavrinDressUp.SoundBuilder;

/// <summary>The instruments a score may name in its part headings.</summary>
public static class Orchestra
{
    private static readonly Dictionary<string, IVoice> voices = new(StringComparer.Ordinal)
    {
        ["bell"] = new BellVoice(),
        ["pluck"] = new PluckVoice(),
        ["pad"] = new PadVoice(),
        ["bass"] = new BassVoice(),
        ["shaker"] = new ShakerVoice(),
    };

    public static bool Has(string name) => voices.ContainsKey(name);

    public static IVoice Find(string name) => voices[name];
}
