/*
 * Tests sound loading, decoding and playback on two devices: the one AudioDevice.Open returns, and
 * AudioDevice.Silent. The module initializer points OpenAL at a wave file before a test can open
 * the device, and PlayAndRecord later reads that file back to measure what was heard. Input files
 * are made in code, WAV by WavBytes and Ogg Vorbis by SilentVorbis, and written to a temp folder
 * owned by the test instance. The recording is shared by the whole process, so playback tests use
 * silent samples, except the tone test, which needs to be heard.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Xna.Framework.Audio;
using TavrinDressUp.Engine.Audio;
using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Engine.Tests;

public sealed class AudioTests : IDisposable
{
    /// <summary>Where OpenAL writes everything this test process plays (8 kHz, mono, 16-bit).</summary>
    private static string recordingPath = "";

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder, created
    /// in the constructor and deleted in Dispose. Equal file names in different cases therefore
    /// don't collide.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tavrin-audio-" + Guid.NewGuid().ToString("N"));

    public AudioTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<bool> Devices => new() { true, false };

    /// <summary>
    /// Test runs must never reach a speaker, and must have a device on machines without one. OpenAL
    /// Soft reads its settings from the process environment once, when it starts, and .NET's
    /// Environment.SetEnvironmentVariable does not reach the native environment on Linux or macOS,
    /// so the variables are set with setenv before any test can start the sound system. OpenAL's
    /// "wave" driver mixes in real time like a sound card and writes the result to a file, which
    /// lets one test hear what was played.
    /// </summary>
    [ModuleInitializer]
    internal static void RouteSoundIntoARecording()
    {
        // The process id keeps test processes that run at the same time from writing over each
        // other's recording.
        string recordings = Path.Combine(Path.GetTempPath(), $"tavrin-sound-{Environment.ProcessId}");
        Directory.CreateDirectory(recordings);
        recordingPath = Path.Combine(recordings, "played.wav");
        string config = Path.Combine(recordings, "alsoft.conf");
        // The readers below depend on these settings: ReadRecording takes two bytes per sample and
        // one channel, and the tone test and PlayAndRecord count 8000 samples to the second.
        // Change them together.
        File.WriteAllText(config,
            "[general]\ndrivers=wave\nfrequency=8000\nchannels=mono\nsample-type=int16\n" +
            $"[wave]\nfile={recordingPath}\n");
        SetNativeEnvironment("ALSOFT_CONF", config);
        SetNativeEnvironment("ALSOFT_DRIVERS", "wave");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(recordings, recursive: true);
            }
            catch (IOException)
            {
                // Left in the temp folder; it is small.
            }
        };
    }

    [Theory]
    [InlineData("NoAudioHardware")]
    [InlineData("DllNotFound")]
    [InlineData("InvalidOperation")]
    public void FailedStartGivesASilentDeviceAndOneLogLine(string failure)
    {
        // The marker travels inside the exception message, so CaptureLog can pick out this case's
        // line, and the assertions can show that the message reaches both UnavailableReason and
        // the log.
        string marker = Guid.NewGuid().ToString("N");
        Exception error = failure switch
        {
            "NoAudioHardware" => new NoAudioHardwareException("OpenAL device could not be initialized " + marker),
            "DllNotFound" => new DllNotFoundException("libopenal.so.1 " + marker),
            _ => new InvalidOperationException(marker),
        };
        var lines = CaptureLog(marker, () =>
        {
            AudioDevice device = AudioDevice.TryOpen(() => throw error);
            Assert.False(device.IsAvailable);
            Assert.Contains(marker, device.UnavailableReason);
        });

        // Assert.Single fails on no line as well as on two, and returns the one it found.
        string line = Assert.Single(lines);
        Assert.StartsWith("No sound device: the game runs silently (", line);
        Assert.EndsWith(")", line);
    }

    [Fact]
    public void OpenStartsTheSoundSystemOnceAndKeepsTheAnswer()
    {
        AudioDevice first = AudioDevice.Open();

        Assert.Same(first, AudioDevice.Open());
        // The second argument is the failure message, so a machine where OpenAL doesn't start
        // reports why.
        Assert.True(first.IsAvailable, first.UnavailableReason);
        Assert.False(AudioDevice.Silent.IsAvailable);
    }

    [Theory]
    [InlineData("wav", 1, 8000, 2000, true)]
    [InlineData("wav", 2, 22050, 11025, true)]
    [InlineData("wav", 1, 8000, 2000, false)]
    [InlineData("wav", 2, 44100, 4410, false)]
    [InlineData("ogg", 1, 8000, 1024, true)]
    [InlineData("ogg", 2, 22050, 2048, true)]
    [InlineData("ogg", 2, 22050, 2048, false)]
    public void ClipsKnowTheirNameAndDuration(string format, int channels, int sampleRate, int frames, bool isRealDevice)
    {
        string path = Path.Combine(folder, "Cat Meow." + format);
        if (format == "wav")
        {
            WriteWav(path, new short[frames * channels], channels, sampleRate);
        }
        else
        {
            File.WriteAllBytes(path, SilentVorbis.Write(channels, sampleRate, frames));
        }

        using AudioClip? clip = AudioClip.Load(Device(isRealDevice), path);

        Assert.NotNull(clip);
        Assert.Equal("Cat Meow", clip.Name);
        // Frames are counted per channel, so stereo doesn't double the length: 11025 frames at
        // 22050 Hz last 0.5 s, although the file holds 22050 samples. The comparison is to three
        // decimals.
        Assert.Equal((double)frames / sampleRate, clip.Duration.TotalSeconds, 3);
        Assert.Equal(isRealDevice, clip.HasSound);
    }

    [Fact]
    public void OggVorbisDecodesToSixteenBitPcmOfTheStreamLength()
    {
        // 3000 is not a multiple of the 128 samples a packet adds, so the packets hold 3072 and
        // the decoder has to honour the cut at the end of the stream. The expected size is 3000
        // frames * 2 channels * 2 bytes = 12000.
        string path = Path.Combine(folder, "music.ogg");
        File.WriteAllBytes(path, SilentVorbis.Write(channels: 2, sampleRate: 22050, sampleCount: 3000));

        VorbisDecoder.Pcm pcm = VorbisDecoder.Decode(path);

        Assert.Equal(22050, pcm.SampleRate);
        Assert.Equal(2, pcm.Channels);
        Assert.Equal(3000 * 2 * 2, pcm.Samples.Length);
        Assert.All(pcm.Samples, b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1.7f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    public void FloatSamplesBecomeClippedLittleEndianShorts(float sample, short expected)
    {
        // The expected values fit a scale of 32767 with rounding: 0.25 gives 8191.75, stored as
        // 8192, and -1 gives -32767, not -32768. Values outside -1 to 1 are clipped and NaN
        // becomes 0. The fixed first sample checks that the second lands at byte 2.
        byte[] bytes = new byte[4];

        VorbisDecoder.ToPcm16(new[] { 0.25f, sample }, bytes);

        Assert.Equal(8192, BinaryPrimitives.ReadInt16LittleEndian(bytes));
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(2)));
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void MissingFileGivesNullAndNoLogLine(bool isRealDevice)
    {
        string path = Path.Combine(folder, "nothing-here.wav");

        // The path serves as the marker, so the test fails if any log line mentions the missing
        // file. A file that exists but can't be read is different: the next test expects one line
        // for it.
        var lines = CaptureLog(path, () => Assert.Null(AudioClip.Load(Device(isRealDevice), path)));

        Assert.Empty(lines);
    }

    [Theory]
    [InlineData("text", true)]
    [InlineData("text", false)]
    [InlineData("empty", true)]
    [InlineData("wav-without-data", true)]
    [InlineData("wav-without-data", false)]
    [InlineData("wav-zero-channels", false)]
    [InlineData("ogg-garbage", true)]
    [InlineData("ogg-garbage", false)]
    [InlineData("ogg-six-channels", true)]
    [InlineData("ogg-six-channels", false)]
    public void BrokenSoundGivesNullAndOneLogLineNamingTheFile(string kind, bool isRealDevice)
    {
        // The extension names neither format, so only the content can tell the loader what it was
        // given.
        string path = Path.Combine(folder, kind + ".sound");
        // A valid 60-byte file: 44 bytes of header and 8 samples. The first 36 bytes end just
        // before the data chunk, so cutting there leaves a complete format chunk and no sound. The
        // six-channel Ogg is a well-formed stream that is expected to be refused for its channel
        // count.
        byte[] wavHead = WavBytes(new short[8], 1, 8000);
        File.WriteAllBytes(path, kind switch
        {
            "text" => Encoding.UTF8.GetBytes("this is not a sound, it is a note"),
            "empty" => Array.Empty<byte>(),
            "wav-without-data" => WithRiffSize(wavHead[..36]),
            "wav-zero-channels" => ZeroChannels(wavHead),
            "ogg-garbage" => [.. "OggS"u8, .. new byte[100]],
            _ => SilentVorbis.Write(6, 8000, 256),
        });

        var lines = CaptureLog(path, () => Assert.Null(AudioClip.Load(Device(isRealDevice), path)));

        Assert.Single(lines);
    }

    [Theory]
    [InlineData("", false, false)]
    [InlineData("play", true, false)]
    [InlineData("play pause", false, true)]
    [InlineData("play pause unpause", true, false)]
    [InlineData("play pause play", true, false)]
    [InlineData("play stop", false, false)]
    [InlineData("play pause stop unpause", false, false)]
    [InlineData("pause unpause", false, false)]
    [InlineData("play play", true, false)]
    [InlineData("play noclip", false, false)]
    [InlineData("noclip play", false, false)]
    [InlineData("play mute", true, false)]
    public void SourceFollowsPlayPauseAndStop(string steps, bool isPlaying, bool isPaused)
    {
        // Both devices must report the same states, so game code that asks IsPlaying or IsPaused
        // behaves alike without sound hardware. The clip is disposed at the end of each round,
        // before the next round writes the same file name again.
        foreach (bool isRealDevice in new[] { true, false })
        {
            // Silence, so that these plays leave no trace in the recording another test listens to.
            using AudioClip clip = LoadWav(isRealDevice, "silence", new short[8000], 8000);
            // The clip lasts one second. Looping keeps it from ending by itself before the
            // assertions run on the real device.
            using var source = new AudioSource { Clip = clip, Loop = true };
            foreach (string step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                switch (step)
                {
                    case "play": source.Play(); break;
                    case "pause": source.Pause(); break;
                    case "unpause": source.UnPause(); break;
                    case "stop": source.Stop(); break;
                    case "noclip": source.Clip = null; break;
                    case "mute": source.Mute = true; break;
                }
            }

            Assert.Equal(isPlaying, source.IsPlaying);
            Assert.Equal(isPaused, source.IsPaused);
        }
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void OneShotsOverlapWithoutTouchingTheClip(bool isRealDevice)
    {
        using AudioClip tap = LoadWav(isRealDevice, "tap", new short[400], 8000);
        // Declared after the clip and so disposed before it: the source is gone by the time its
        // sound data is released.
        using var source = new AudioSource { Volume = 0.3f };

        for (int i = 0; i < 40; i++)
        {
            source.PlayOneShot(tap, i % 2 == 0 ? 1f : 0.5f);
        }
        // A muted one-shot is still started and counted, which makes 40 + 1 = 41. Volume is
        // limited to 1, so 7 reads back as 1.
        source.Mute = true;
        source.Volume = 7;
        source.PlayOneShot(tap);

        Assert.Equal(41, source.OneShotCount);
        Assert.Null(source.Clip);
        Assert.False(source.IsPlaying);
        Assert.Equal(1f, source.Volume);
        source.Stop();
    }

    [Fact]
    public void AClipThatDoesNotLoopEndsOnARealDevice()
    {
        using AudioClip blip = LoadWav(true, "blip", new short[400], 8000);
        // 400 samples at 8000 Hz last 50 ms. The end comes with the passing of real time, so the
        // test polls for it.
        using var source = new AudioSource { Clip = blip };

        source.Play();

        Assert.True(WaitUntil(() => !source.IsPlaying), "the 50 ms clip never ended");
        Assert.False(source.IsPaused);
    }

    [Fact]
    public void WhatIsPlayedReachesTheDeviceAtTheSourcesVolume()
    {
        // The clip's rate differs from the recording's 8000 Hz on purpose to show that it is
        // respected. The 6615 samples last 0.3 s; played at 8000 Hz by mistake they would last
        // 0.83 s at about 160 Hz, outside both ranges checked below.
        const int rate = 22050;
        const double frequency = 440;
        short[] tone = new short[rate * 3 / 10];
        for (int i = 0; i < tone.Length; i++)
        {
            tone[i] = (short)(16000 * Math.Sin(2 * Math.PI * frequency * i / rate));
        }
        using AudioClip clip = LoadWav(true, "tone", tone, rate);
        using var source = new AudioSource { Clip = clip };

        // Both recordings use the same clip and source, and only their ratio is checked, so a
        // constant gain in the mixer doesn't affect the result. Half of the 16000 peak is still
        // far above the IsLoud limit.
        short[] full = PlayAndRecord(source.Play);
        source.Volume = 0.5f;
        short[] half = PlayAndRecord(source.Play);

        // A sine changes sign twice per cycle, so half the crossings divided by the seconds is the
        // frequency. In 0.3 s, 440 Hz gives about 264 crossings: 264 / 2 / 0.3 = 440.
        int crossings = 0;
        for (int i = 1; i < full.Length; i++)
        {
            if ((full[i - 1] < 0) != (full[i] < 0))
            {
                crossings++;
            }
        }
        double seconds = full.Length / 8000.0;
        Assert.InRange(seconds, 0.2, 0.4);
        Assert.InRange(crossings / 2.0 / seconds, frequency * 0.9, frequency * 1.1);
        Assert.InRange((double)Peak(half) / Peak(full), 0.4, 0.6);
    }

    /// <summary>Starts a sound and returns its loud part from the recording, once silence follows it.</summary>
    private static short[] PlayAndRecord(Action play)
    {
        // Taken before playing, so that earlier sounds are skipped. The file must already exist,
        // which it does once the real device is open; callers load their clip on that device
        // first.
        long startByte = new FileInfo(recordingPath).Length;
        play();
        short[] heard = [];
        bool isHeard = WaitUntil(() =>
        {
            short[] recorded = ReadRecording(startByte);
            // Both searches give -1 when nothing loud has arrived yet, and the poll then goes on.
            int first = Array.FindIndex(recorded, IsLoud);
            int last = Array.FindLastIndex(recorded, IsLoud);
            // A tenth of a second of silence after the sound means all of it is in the file.
            if (first < 0 || recorded.Length - last < 800)
            {
                return false;
            }
            // Cuts off the silence before and after the sound, so the length measures the sound
            // and not the device's delay. Quiet samples between the two ends stay.
            heard = recorded[first..(last + 1)];
            return true;
        });
        Assert.True(isHeard, "the sound never showed up in the recording");
        return heard;
    }

    /// <summary>
    /// The cast matters: Math.Abs on a short throws for -32768, while the int version returns
    /// 32768. Max needs at least one sample, which PlayAndRecord ensures by returning only after
    /// something loud was found.
    /// </summary>
    private static int Peak(short[] samples) => samples.Max(s => Math.Abs((int)s));

    private static AudioDevice Device(bool isRealDevice) => isRealDevice ? AudioDevice.Open() : AudioDevice.Silent;

    /// <summary>
    /// Writes a mono file into the test's folder and loads it; the caller owns the clip and
    /// disposes it. The HasSound check stops a real-device test from passing on a device that fell
    /// back to silence.
    /// </summary>
    private AudioClip LoadWav(bool isRealDevice, string name, short[] samples, int sampleRate)
    {
        string path = Path.Combine(folder, name + ".wav");
        WriteWav(path, samples, 1, sampleRate);
        AudioClip? clip = AudioClip.Load(Device(isRealDevice), path);
        Assert.NotNull(clip);
        Assert.Equal(isRealDevice, clip.HasSound);
        return clip;
    }

    /// <summary>
    /// Log is static, so lines from test classes running in parallel can arrive here too; the
    /// marker filters them out, and the lock covers lines logged from other threads. The listener
    /// is removed even when the action throws.
    /// </summary>
    private static List<string> CaptureLog(string marker, Action action)
    {
        var lines = new List<string>();
        using (Log.Listen(line =>
        {
            if (line.Contains(marker))
            {
                lock (lines)
                {
                    lines.Add(line);
                }
            }
        }))
        {
            action();
        }
        return lines;
    }

    /// <summary>Waits for something the sound thread does; the generous limit only stops a hang.</summary>
    private static bool WaitUntil(Func<bool> condition)
    {
        DateTime giveUp = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            // Checked only after the condition has failed, so the condition is tried at least once
            // and success returns without sleeping.
            if (DateTime.UtcNow > giveUp)
            {
                return false;
            }
            Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>The recording's samples written after <paramref name="startByte"/> of the file.</summary>
    private static short[] ReadRecording(long startByte)
    {
        byte[] bytes;
        // OpenAL still has the file open for writing, so the reader must allow that; with a
        // stricter share mode the open fails on Windows. The length is read once, and samples
        // appended afterwards wait for the next call.
        using (var stream = new FileStream(recordingPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        // Skips the 12-byte RIFF header, then steps from chunk to chunk (8 bytes of header plus
        // the stored size) until the data chunk. With a 16-byte format chunk this goes from 12 to
        // 36.
        int dataStart = 12;
        while (dataStart + 8 <= bytes.Length && Encoding.ASCII.GetString(bytes, dataStart, 4) != "data")
        {
            dataStart += 8 + BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(dataStart + 4));
        }
        // startByte counts from the start of the file, so it is raised past the header if needed.
        // The samples run to the end of the file; the data chunk's size field isn't consulted,
        // because the file is still growing. An odd last byte is dropped.
        int from = (int)Math.Max(startByte, dataStart + 8);
        int count = Math.Max(0, (bytes.Length - from) / 2);
        short[] samples = new short[count];
        for (int i = 0; i < count; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(from + 2 * i));
        }
        return samples;
    }

    private static bool IsLoud(short sample) => Math.Abs((int)sample) > 1000;

    private static void WriteWav(string path, short[] samples, int channels, int sampleRate) =>
        File.WriteAllBytes(path, WavBytes(samples, channels, sampleRate));

    /// <summary>
    /// Builds a 16-bit PCM file with a 44-byte header; samples are interleaved, so the array holds
    /// frames * channels values. For 8 mono samples the file is 60 bytes, the RIFF size 52 (it
    /// leaves out the first 8 bytes) and the data size 16.
    /// </summary>
    private static byte[] WavBytes(short[] samples, int channels, int sampleRate)
    {
        var bytes = new byte[44 + samples.Length * 2];
        Span<byte> b = bytes;
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + 2 * i)..], samples[i]);
        }
        return bytes;
    }

    /// <summary>
    /// Changes the array in place. With 36 bytes left the size becomes 28, so the missing data
    /// chunk is the only thing wrong with the file.
    /// </summary>
    private static byte[] WithRiffSize(byte[] bytes)
    {
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// Overwrites just the channel count at byte 22, in the array it is given; the other header
    /// fields keep their mono values.
    /// </summary>
    private static byte[] ZeroChannels(byte[] bytes)
    {
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 0);
        return bytes;
    }

    /// <summary>
    /// Sets the variable for .NET code and, outside Windows, for native code as well. The import
    /// below is resolved at its first call, so Windows never looks for libc.
    /// </summary>
    private static void SetNativeEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows())
        {
            _ = NativeSetEnv(name, value, 1);
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Writes a real Ogg Vorbis file that holds silence, since no encoder is at hand: the setup
    /// header declares one tiny codebook, a floor, a residue and one short-block mode, and every
    /// audio packet marks each channel's floor as unused, which the format decodes as silence.
    /// Each packet after the first adds 128 samples; the last page's granule position cuts the
    /// stream to the exact length.
    /// </summary>
    private static class SilentVorbis
    {
        /// <summary>
        /// Block sizes are powers of two: 256 and 2048 samples. The header must declare both, but
        /// the only mode uses the short one.
        /// </summary>
        private const int SHORT_BLOCK_EXPONENT = 8;
        private const int LONG_BLOCK_EXPONENT = 11;

        public static byte[] Write(int channels, int sampleRate, int sampleCount)
        {
            int samplesPerPacket = (1 << SHORT_BLOCK_EXPONENT) / 2;
            // Each packet overlaps the one before, so the first yields no samples and the rest
            // yield 128 each. 3000 samples need 24 packets, rounded up, plus the first: 25. All of
            // them share one page of at most 255 entries, so sampleCount must stay within 254 *
            // 128 = 32512.
            int audioPackets = 1 + (sampleCount + samplesPerPacket - 1) / samplesPerPacket;
            var output = new MemoryStream();
            int sequence = 0;
            // The order is fixed by the format: the identification header alone on the page
            // flagged as first (0x02), then the other two headers, then audio on the page flagged
            // as last (0x04). Header pages carry granule position 0.
            WritePage(output, 0x02, 0, sequence++, [IdentificationHeader(channels, sampleRate)]);
            WritePage(output, 0x00, 0, sequence++, [CommentHeader(), SetupHeader()]);
            var packets = new List<byte[]>();
            for (int i = 0; i < audioPackets; i++)
            {
                // Packet type 0 (audio), then one "floor unused" bit per channel: all zero.
                packets.Add([0]);
            }
            WritePage(output, 0x04, sampleCount, sequence, packets);
            return output.ToArray();
        }

        private static byte[] IdentificationHeader(int channels, int sampleRate)
        {
            var packet = new List<byte> { 1 };
            packet.AddRange("vorbis"u8.ToArray());
            packet.AddRange(BitConverter.GetBytes(0));
            packet.Add((byte)channels);
            packet.AddRange(BitConverter.GetBytes(sampleRate));
            // Three four-byte bitrate fields, left unset.
            packet.AddRange(new byte[12]);
            packet.Add(SHORT_BLOCK_EXPONENT | (LONG_BLOCK_EXPONENT << 4));
            packet.Add(1);
            return packet.ToArray();
        }

        private static byte[] CommentHeader()
        {
            var packet = new List<byte> { 3 };
            packet.AddRange("vorbis"u8.ToArray());
            byte[] vendor = "Tavrin test"u8.ToArray();
            packet.AddRange(BitConverter.GetBytes(vendor.Length));
            packet.AddRange(vendor);
            packet.AddRange(BitConverter.GetBytes(0));
            packet.Add(1);
            return packet.ToArray();
        }

        private static byte[] SetupHeader()
        {
            // The fields aren't byte-aligned, so one wrong width shifts every field after it. Many
            // counts are stored less one: 0 codebooks means one, and a partition size of 31 means
            // 32.
            var bits = new BitWriter();
            bits.Write(5, 8);
            foreach (byte c in "vorbis"u8)
            {
                bits.Write(c, 8);
            }
            bits.Write(0, 8); // one codebook:
            bits.Write(0x564342, 24);
            bits.Write(1, 16); // dimensions
            bits.Write(2, 24); // entries
            bits.Write(0, 1); // not ordered
            bits.Write(0, 1); // not sparse
            // Two codewords of one bit each, 0 and 1, fill the code tree completely; decoders may
            // refuse a tree with gaps.
            bits.Write(0, 5); // entry 0: length 1
            bits.Write(0, 5); // entry 1: length 1
            bits.Write(0, 4); // no value lookup
            bits.Write(0, 6); // one time-domain transform,
            bits.Write(0, 16); // which is a placeholder
            bits.Write(0, 6); // one floor:
            bits.Write(1, 16); // type 1
            bits.Write(0, 5); // no partitions
            bits.Write(1, 2); // multiplier
            bits.Write(8, 4); // range bits
            bits.Write(0, 6); // one residue:
            bits.Write(0, 16); // type 0
            bits.Write(0, 24); // begin
            // 128 is half of the 256-sample block, the number of spectrum values it carries, split
            // into four partitions of 32.
            bits.Write(128, 24); // end
            bits.Write(31, 24); // partition size 32
            bits.Write(0, 6); // one classification
            bits.Write(0, 8); // classbook 0
            bits.Write(0, 3); // cascade low bits
            bits.Write(0, 1); // no high bits
            bits.Write(0, 6); // one mapping:
            bits.Write(0, 16); // type 0
            bits.Write(0, 1); // one submap
            bits.Write(0, 1); // no channel coupling
            bits.Write(0, 2); // reserved
            bits.Write(0, 8); // submap 0: unused time setting
            bits.Write(0, 8); // floor 0
            bits.Write(0, 8); // residue 0
            bits.Write(0, 6); // one mode:
            bits.Write(0, 1); // short blocks
            bits.Write(0, 16); // window type
            bits.Write(0, 16); // transform type
            bits.Write(0, 8); // mapping 0
            bits.Write(1, 1); // framing
            return bits.ToArray();
        }

        private static void WritePage(Stream output, byte flags, long granule, int sequence, IReadOnlyList<byte[]> packets)
        {
            var lacing = new List<byte>();
            var body = new List<byte>();
            foreach (byte[] packet in packets)
            {
                // A packet's length is written as 255s and a final byte below 255 that ends it:
                // 300 becomes 255, 45. An exact 255 needs a closing 0, which is why the loop runs
                // at 255 too.
                int left = packet.Length;
                while (left >= 255)
                {
                    lacing.Add(255);
                    left -= 255;
                }
                lacing.Add((byte)left);
                body.AddRange(packet);
            }
            var page = new List<byte>();
            page.AddRange("OggS"u8.ToArray());
            page.Add(0);
            page.Add(flags);
            page.AddRange(BitConverter.GetBytes(granule));
            page.AddRange(BitConverter.GetBytes(0x7A7A));
            page.AddRange(BitConverter.GetBytes(sequence));
            // The checksum is computed with its own field set to zero, so zeros go in first and
            // the result is written over them at byte 22.
            page.AddRange(new byte[4]);
            page.Add((byte)lacing.Count);
            page.AddRange(lacing);
            page.AddRange(body);
            byte[] bytes = page.ToArray();
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(22), OggCrc(bytes));
            output.Write(bytes);
        }

        /// <summary>Ogg's CRC-32: polynomial 0x04C11DB7, not reflected, no final inversion.</summary>
        private static uint OggCrc(byte[] bytes)
        {
            uint crc = 0;
            foreach (byte b in bytes)
            {
                // Each byte enters at the top of the register and is shifted out to the left,
                // highest bit first.
                crc ^= (uint)b << 24;
                for (int k = 0; k < 8; k++)
                {
                    crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
                }
            }
            return crc;
        }

        /// <summary>Vorbis packs fields from the least significant bit of each byte up.</summary>
        private sealed class BitWriter
        {
            private readonly List<byte> bytes = new();
            /// <summary>
            /// Counts bits over the whole packet; the remainder by 8 is the next free position in
            /// the last byte.
            /// </summary>
            private int bitCount;

            public void Write(uint value, int count)
            {
                // Takes the lowest bit of the value first and starts a new zero byte whenever the
                // last is full, so a field may span bytes: Write(31, 24) from a byte boundary
                // gives 1F 00 00. Bits above count are dropped, and count may be at most 32.
                for (int i = 0; i < count; i++)
                {
                    if (bitCount % 8 == 0)
                    {
                        bytes.Add(0);
                    }
                    if (((value >> i) & 1) != 0)
                    {
                        bytes[^1] |= (byte)(1 << (bitCount % 8));
                    }
                    bitCount++;
                }
            }

            public byte[] ToArray() => bytes.ToArray();
        }
    }
}
