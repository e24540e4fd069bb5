/*
 * Reads a letter, an optional accidental and an octave, turns them into a MIDI note number and
 * that into a frequency. A bad name gives false and a frequency of 0 instead of an exception.
 */
using System.Globalization;

namespace TavrinDressUp.SoundBuilder;

/// <summary>Note names as the score writes them ("C5", "F#4", "Bb3"), in equal temperament at A4 = 440 Hz.</summary>
public static class Pitch
{
    private const string LETTERS = "CDEFGAB";
    private static readonly int[] semitones = [0, 2, 4, 5, 7, 9, 11];

    public static bool TryParse(string name, out double frequency)
    {
        frequency = 0;
        if (name.Length < 2)
        {
            return false;
        }
        int letter = LETTERS.IndexOf(char.ToUpperInvariant(name[0]), StringComparison.Ordinal);
        if (letter < 0)
        {
            return false;
        }
        int semitone = semitones[letter];
        int at = 1;
        if (name[at] == '#')
        {
            semitone++;
            at++;
        }
        else if (name[at] == 'b')
        {
            // May drop below 0, which the sum below carries into the octave beneath: Cb4 becomes
            // 59, the same as B3.
            semitone--;
            at++;
        }
        if (!int.TryParse(name.AsSpan(at), NumberStyles.None, CultureInfo.InvariantCulture, out int octave) || octave > 8)
        {
            return false;
        }
        // A4 gives 12 * 5 + 9 = 69, so the exponent is 0 and the result 440 Hz.
        int midi = 12 * (octave + 1) + semitone;
        frequency = 440.0 * Math.Pow(2, (midi - 69) / 12.0);
        return true;
    }
}
