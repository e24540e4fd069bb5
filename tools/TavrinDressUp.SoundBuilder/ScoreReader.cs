/*
 * Turns the text of a score into a Score in one pass over its lines, and stops at the first
 * mistake with a ScoreException that carries the line number. Read sorts each line into heading,
 * bar line or setting and keeps the state of the open part: instrument, level, notes and bars
 * already written. A new heading, or the end of the file, moves that part into the track list. The
 * parsing helpers report mistakes through the Fail function that Read hands them.
 */
using System.Globalization;

namespace TavrinDressUp.SoundBuilder;

/// <summary>
/// Reads a score file. The file starts with "tempo", "beats" (per bar) and "bars"; then each part
/// opens with "[instrument]", may set "level", and writes its bars one per line:
/// <code>
/// [bell]
/// level 0.5
/// 1    | G5:1 E5:.5 G5:.5 C6:1 G5:1
/// 5-8  | C4+E4+G4:4
/// </code>
/// A token is what sounds, a colon and how many beats it lasts, then optionally "@" and how hard:
/// a note name, several joined by "+" (a chord), "x" (an unpitched hit) or "r" (a rest).
/// "5-8" gives bars 5 to 8 the same line. Every written bar must add up to exactly one bar;
/// a bar a part does not write is silent in that part. "#" starts a comment.
/// </summary>
public static class ScoreReader
{
    /// <summary>
    /// Room for binary rounding only: ten lengths of .1 add up to just under 1 and pass, while
    /// three of .3333 miss by 0.0001 and fail.
    /// </summary>
    private const double BEAT_TOLERANCE = 1e-9;

    public static Score Read(string path, Func<string, bool> isInstrument)
    {
        string[] lines = File.ReadAllLines(path);
        double? tempo = null;
        int? beats = null;
        int? bars = null;
        var tracks = new List<ScoreTrack>();
        string? instrument = null;
        double level = 1;
        List<ScoreNote>? notes = null;
        HashSet<int> writtenBars = [];

        // Runs at each heading and once after the loop; at the first heading instrument and notes
        // are still null, so it adds nothing.
        void CloseTrack()
        {
            if (instrument != null && notes != null)
            {
                tracks.Add(new ScoreTrack(instrument, level, notes));
            }
        }

        for (int index = 0; index < lines.Length; index++)
        {
            int lineNumber = index + 1;
            ScoreException Fail(string message) => new(path, lineNumber, message);
            string line = StripComment(lines[index]).Trim();
            if (line.Length == 0)
            {
                continue;
            }
            if (line.StartsWith('['))
            {
                if (!line.EndsWith(']'))
                {
                    throw Fail($"a part heading is \"[instrument]\", not \"{line}\"");
                }
                // Bar lines need beats for their start and bars for their range, so these must be
                // known before a part opens.
                if (tempo == null || beats == null || bars == null)
                {
                    throw Fail("\"tempo\", \"beats\" and \"bars\" come before the first part");
                }
                CloseTrack();
                instrument = line[1..^1].Trim();
                if (!isInstrument(instrument))
                {
                    throw Fail($"there is no instrument \"{instrument}\"");
                }
                level = 1;
                // The closed track holds the old list itself, so a fresh one is needed; clearing
                // it would empty that track.
                notes = [];
                writtenBars = [];
                continue;
            }
            int bar = line.IndexOf('|', StringComparison.Ordinal);
            if (bar >= 0)
            {
                if (notes == null || beats == null || bars == null)
                {
                    throw Fail("a bar line needs a part heading above it");
                }
                (int first, int last) = ParseBarRange(line[..bar].Trim(), bars.Value, Fail);
                List<(double Offset, ScoreNote Note)> barNotes = ParseBar(line[(bar + 1)..], beats.Value, Fail);
                for (int number = first; number <= last; number++)
                {
                    // Also catches overlapping ranges: after "1-4", a line for "4-6" fails at bar
                    // 4.
                    if (!writtenBars.Add(number))
                    {
                        throw Fail($"bar {number} is written twice in this part");
                    }
                    double barStart = (number - 1) * beats.Value;
                    // Each bar of the range gets its own copies, moved to its start: with 4 beats
                    // to the bar, offset 1.5 in bar 5 lands on beat (5 - 1) * 4 + 1.5 = 17.5.
                    notes.AddRange(barNotes.Select(n => n.Note with { StartBeat = barStart + n.Offset }));
                }
                continue;
            }
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length != 2)
            {
                throw Fail($"expected a setting and its value, a part heading or a bar line, not \"{line}\"");
            }
            double value = ParseNumber(words[1], Fail);
            // The guards do the checking: a known word in the wrong place or with a bad value ends
            // up in default. Since notes is null only until the first heading, tempo, beats and
            // bars cannot change once notes have been placed.
            switch (words[0])
            {
                case "tempo" when notes == null && value > 0:
                    tempo = value;
                    break;
                case "beats" when notes == null && value >= 1 && value == Math.Floor(value):
                    beats = (int)value;
                    break;
                case "bars" when notes == null && value >= 1 && value == Math.Floor(value):
                    bars = (int)value;
                    break;
                // Refused once the part holds a note, since one level covers the whole part.
                case "level" when notes != null && notes.Count == 0 && value >= 0:
                    level = value;
                    break;
                default:
                    throw Fail($"\"{line}\" is not a setting here (tempo, beats and bars come first; level opens a part)");
            }
        }
        CloseTrack();
        if (tempo == null || beats == null || bars == null)
        {
            throw new ScoreException(path, lines.Length, "the score needs \"tempo\", \"beats\" and \"bars\"");
        }
        return new Score(tempo.Value, beats.Value, bars.Value, tracks);
    }

    private static string StripComment(string line)
    {
        int hash = line.IndexOf('#', StringComparison.Ordinal);
        return hash < 0 ? line : line[..hash];
    }

    private static (int First, int Last) ParseBarRange(string text, int bars, Func<string, ScoreException> fail)
    {
        string[] ends = text.Split('-');
        // A single number splits into one piece, so both ends read the same text and "5" means 5
        // to 5. NumberStyles.None takes digits only, so "5 - 8" with spaces is refused.
        if (ends.Length is < 1 or > 2
            || !int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int first)
            || !int.TryParse(ends[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int last))
        {
            throw fail($"\"{text}\" is not a bar number or a range of bars like \"5-8\"");
        }
        if (first < 1 || last < first || last > bars)
        {
            throw fail($"bars \"{text}\" are outside 1 to {bars}");
        }
        return (first, last);
    }

    private static List<(double Offset, ScoreNote Note)> ParseBar(string text, int beats, Func<string, ScoreException> fail)
    {
        var result = new List<(double, ScoreNote)>();
        double at = 0;
        foreach (string token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0)
            {
                throw fail($"\"{token}\" needs a length: write it like \"E5:1\"");
            }
            string what = token[..colon];
            string length = token[(colon + 1)..];
            double velocity = 1;
            int atSign = length.IndexOf('@', StringComparison.Ordinal);
            if (atSign >= 0)
            {
                velocity = ParseNumber(length[(atSign + 1)..], fail);
                length = length[..atSign];
            }
            double duration = ParseNumber(length, fail);
            if (duration <= 0 || velocity <= 0)
            {
                throw fail($"\"{token}\" must last and sound more than nothing");
            }
            // A rest makes no note but still moves the position on below.
            if (what != "r")
            {
                var frequencies = new List<double>();
                // A hit keeps an empty frequency list, which the renderer plays as one sound at
                // frequency 0.
                if (what != "x")
                {
                    foreach (string name in what.Split('+'))
                    {
                        if (!Pitch.TryParse(name, out double frequency))
                        {
                            throw fail($"\"{name}\" is not a note name like C5, F#4 or Bb3");
                        }
                        frequencies.Add(frequency);
                    }
                }
                // The start of 0 is replaced by Read, which knows the bar.
                result.Add((at, new ScoreNote(0, duration, frequencies, velocity)));
            }
            at += duration;
        }
        // An empty bar adds up to 0 and fails too, so a silent bar is either left out or written
        // as a rest.
        if (Math.Abs(at - beats) > BEAT_TOLERANCE)
        {
            throw fail($"this bar lasts {at.ToString(CultureInfo.InvariantCulture)} beats, not {beats}");
        }
        return result;
    }

    /// <summary>
    /// Takes digits and a decimal point, so ".5" passes while "-1" and "1e3" fail, whatever the
    /// machine's culture.
    /// </summary>
    private static double ParseNumber(string text, Func<string, ScoreException> fail)
    {
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double value))
        {
            throw fail($"\"{text}\" is not a number");
        }
        return value;
    }
}
