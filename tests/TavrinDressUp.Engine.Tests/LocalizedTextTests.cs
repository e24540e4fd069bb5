/*
 * Checks that localized labels follow the current language and that sounds load on a host without
 * an audio device. The label test puts a table into the host's services before it creates any
 * label, then switches languages and reads the text straight away, without stepping a frame. The
 * sound test writes a small generated WAV file into a temporary asset folder and loads it through
 * the host's resources.
 */
using TavrinDressUp.Engine.Audio;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.Engine.Tests;

public class LocalizedTextTests
{
    [Fact]
    public void LabelsShowTheirKeyInTheCurrentLanguageAndRedrawWhenItChanges()
    {
        using HeadlessHost host = TestScene.NewHost();
        LocalizationTable table = LocalizationTable.Parse("Key,English,Korean\nTexts.Ok,OK,확인\nTexts.Cancel,Cancel,\n");
        host.Runtime.Services.Set(table);
        TextRenderer ok = Label("Texts.Ok");
        TextRenderer cancel = Label("Texts.Cancel");
        TextRenderer missing = Label("Texts.Nope");
        Assert.Equal(("OK", "Cancel", "Texts.Nope"), (ok.Text, cancel.Text, missing.Text));

        table.CurrentLanguage = "Korean";
        Assert.Equal(("확인", "Cancel"), (ok.Text, cancel.Text)); // an empty cell falls back to English

        // A destroyed label no longer listens.
        ok.GameObject.Destroy();
        table.CurrentLanguage = "English";
        Assert.Equal("확인", ok.Text);
    }

    private static TextRenderer Label(string key)
    {
        // The object is created without naming a runtime, so a host must exist before this is
        // called. The renderer is returned because the tests read its text.
        var go = new GameObject(key);
        TextRenderer text = go.AddComponent<TextRenderer>();
        go.AddComponent(new LocalizedText()).Key = key;
        return text;
    }

    [Fact]
    public void SoundsLoadByPathAndAreSilentWithoutADevice()
    {
        string assets = Path.Combine(Path.GetTempPath(), "tdu-sounds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "Sounds"));
        try
        {
            // 4000 samples at 8000 per second last 0.5 s, the duration asserted below.
            File.WriteAllBytes(Path.Combine(assets, "Sounds", "click.wav"), Wav(8000, 4000));
            using var host = new HeadlessHost(assets);
            AudioClip? click = host.Runtime.Resources.Load<AudioClip>("Sounds/click");
            Assert.NotNull(click);
            Assert.Equal(0.5, click!.Duration.TotalSeconds, 3);
            Assert.False(host.Runtime.Audio.IsAvailable);
            Assert.Null(host.Runtime.Resources.Load<AudioClip>("Sounds/none"));
            var source = new AudioSource { Clip = click, Loop = true };
            source.Play();
            source.Pause();
            Assert.False(source.IsPlaying);
        }
        finally
        {
            Directory.Delete(assets, true);
        }
    }

    /// <summary>
    /// Builds a mono 16-bit PCM file: a 44-byte header, then two bytes per sample. BinaryWriter
    /// writes little-endian, as the format requires. The RIFF size leaves out its own first 8
    /// bytes, hence 36 plus the data: 4000 samples give 8000 data bytes and a RIFF size of 8036.
    /// </summary>
    private static byte[] Wav(int rate, int samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (int i = 0; i < samples; i++)
        {
            w.Write((short)(Math.Sin(i * 0.3) * 8000));
        }
        w.Flush();
        return ms.ToArray();
    }
}
