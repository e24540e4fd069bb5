using System.Globalization;

namespace TavrinDressUp.Wearing;

/// <summary>
/// The colours clothes may be worn in: which kinds can be recoloured, the twelve swatches that
/// suit the art, and the one text form a colour is kept in (#RRGGBB).
/// </summary>
public static class Colours
{
    /// <summary>Top, bottom, outer wear, hat, shoes, body accessory, glasses, left and right ear, necklace, and eyes (the iris).</summary>
    private static readonly HashSet<int> recolourable = [3, 8, 9, 10, 11, 12, 14, 15, 16, 17, 18];

    /// <summary>Eleven colours of the art's palette, soft and bright, to go after an item's own colour.</summary>
    public static IReadOnlyList<string> Swatches { get; } =
    [
        "#FF8FAB", "#E0455C", "#FFB347", "#FFE066", "#8FD694", "#3FA37C",
        "#7EC8F2", "#4A6FD1", "#B28DFF", "#F7F3EC", "#5B5B6E",
    ];

    public static bool IsRecolourable(int kindSeq) => recolourable.Contains(kindSeq);

    /// <summary>The left and right ear go together: a colour chosen for one is the other's too unless the player sets them apart.</summary>
    public static int? PairedKind(int kindSeq) => kindSeq switch
    {
        16 => 17,
        17 => 16,
        _ => null,
    };

    /// <summary>Whether a text is a colour: #RGB or #RRGGBB (the # may be left out).</summary>
    public static bool TryParse(string? text, out string colour)
    {
        colour = "";
        if (text == null)
        {
            return false;
        }
        string hex = text.Trim().TrimStart('#');
        if (hex.Length == 3)
        {
            hex = string.Concat(hex.Select(c => new string(c, 2)));
        }
        if (hex.Length != 6 || !int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
        {
            return false;
        }
        colour = "#" + hex.ToUpperInvariant();
        return true;
    }

    /// <summary>A colour in the one form it is kept in; a text that is no colour is refused.</summary>
    public static string Normalise(string text) =>
        TryParse(text, out string colour) ? colour : throw new FormatException($"'{text}' is not a colour (#RRGGBB).");

    /// <summary>The red, green and blue of a colour kept as #RRGGBB.</summary>
    public static (byte R, byte G, byte B) Channels(string colour)
    {
        string hex = Normalise(colour)[1..];
        int value = int.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return ((byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    /// <summary>A colour from hue (degrees), saturation and lightness (0 to 1).</summary>
    public static string FromHsl(float hue, float saturation, float lightness)
    {
        float c = (1 - Math.Abs(2 * lightness - 1)) * saturation;
        float h = ((hue % 360) + 360) % 360 / 60f;
        float x = c * (1 - Math.Abs(h % 2 - 1));
        (float r, float g, float b) = h switch
        {
            < 1 => (c, x, 0f),
            < 2 => (x, c, 0f),
            < 3 => (0f, c, x),
            < 4 => (0f, x, c),
            < 5 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        float m = lightness - c / 2;
        static byte Byte(float v) => (byte)Math.Clamp(Math.Round(v * 255), 0, 255);
        return $"#{Byte(r + m):X2}{Byte(g + m):X2}{Byte(b + m):X2}";
    }

    /// <summary>The hue (degrees), saturation and lightness (0 to 1) of a colour.</summary>
    public static (float Hue, float Saturation, float Lightness) ToHsl(string colour)
    {
        (byte r8, byte g8, byte b8) = Channels(colour);
        float r = r8 / 255f, g = g8 / 255f, b = b8 / 255f;
        float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
        float lightness = (max + min) / 2;
        float chroma = max - min;
        if (chroma <= 0)
        {
            return (0, 0, lightness);
        }
        float saturation = chroma / (1 - Math.Abs(2 * lightness - 1));
        float hue = max == r ? (g - b) / chroma % 6 : max == g ? (b - r) / chroma + 2 : (r - g) / chroma + 4;
        return ((hue * 60 + 360) % 360, Math.Clamp(saturation, 0, 1), lightness);
    }

    // The shade slider runs from a pale form of the hue through the hue itself to a deep one.
    private const float PALEST = 0.92f, PUREST = 0.5f, DEEPEST = 0.12f;

    /// <summary>The saturation the free colour's sliders give.</summary>
    public const float PICKED_SATURATION = 0.8f;

    /// <summary>The lightness at a place (0 to 1) of the shade slider.</summary>
    public static float ShadeToLightness(float shade)
    {
        float t = Math.Clamp(shade, 0, 1);
        return t <= 0.5f ? PALEST + (PUREST - PALEST) * (t / 0.5f) : PUREST + (DEEPEST - PUREST) * ((t - 0.5f) / 0.5f);
    }

    /// <summary>The place on the shade slider of a lightness (the nearest end beyond its range).</summary>
    public static float LightnessToShade(float lightness)
    {
        float l = Math.Clamp(lightness, DEEPEST, PALEST);
        return l >= PUREST ? 0.5f * (PALEST - l) / (PALEST - PUREST) : 0.5f + 0.5f * (PUREST - l) / (PUREST - DEEPEST);
    }

    /// <summary>Whether ink reads better on a colour than white does (a light colour).</summary>
    public static bool IsLight(string colour)
    {
        (byte r, byte g, byte b) = Channels(colour);
        return 0.299f * r + 0.587f * g + 0.114f * b > 150f;
    }
}
