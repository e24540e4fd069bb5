namespace TavrinDressUp.SoundBuilder;

/// <summary>
/// Makes the game's four sounds into an output folder: bgm.wav (the looping tune, from
/// theme.score in the source folder), click.wav (the ordinary button), meow.wav (the cat) and
/// trash.wav (a part dropped into the bin).
/// </summary>
public static class Program
{
    public const string USAGE = "usage: TavrinDressUp.SoundBuilder SOURCE_FOLDER OUTPUT_FOLDER";
    public const string SCORE_FILE = "theme.score";

    // The tune is long, so it is kept small: one channel at half the CD rate. The short effects
    // can afford the full rate.
    private const int TUNE_RATE = 22050;
    private const int EFFECT_RATE = 44100;

    // Peaks stay clear of full scale; the tune sits under the effects.
    private const double TUNE_PEAK_DBFS = -3;
    private const double CLICK_PEAK_DBFS = -4;
    private const double MEOW_PEAK_DBFS = -3;
    private const double TRASH_PEAK_DBFS = -5;

    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine(USAGE);
            return 2;
        }
        string scorePath = Path.Combine(args[0], SCORE_FILE);
        string output = args[1];
        try
        {
            Score score = ScoreReader.Read(scorePath, Orchestra.Has);
            WaveFile.Write(Path.Combine(output, "bgm.wav"), ThemeRenderer.Render(score, TUNE_RATE), TUNE_RATE, TUNE_PEAK_DBFS);
            WaveFile.Write(Path.Combine(output, "click.wav"), ClickSound.Render(EFFECT_RATE), EFFECT_RATE, CLICK_PEAK_DBFS);
            WaveFile.Write(Path.Combine(output, "meow.wav"), MeowSound.Render(EFFECT_RATE), EFFECT_RATE, MEOW_PEAK_DBFS);
            WaveFile.Write(Path.Combine(output, "trash.wav"), TrashSound.Render(EFFECT_RATE), EFFECT_RATE, TRASH_PEAK_DBFS);
            Console.Out.WriteLine($"Sounds built in {Path.GetFullPath(output)}: bgm.wav ({score.Seconds:0.0} s loop), click.wav, meow.wav, trash.wav");
            return 0;
        }
        catch (ScoreException e)
        {
            Console.Error.WriteLine(e.ToBuildMessage());
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{output}: error SOUND: {e.Message}");
            return 1;
        }
    }
}
