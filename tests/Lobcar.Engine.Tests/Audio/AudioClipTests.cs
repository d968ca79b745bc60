/*
 * Checks that AudioClip decodes WAV bytes to 16-bit samples, refuses unusable ones with a reason,
 * and loads files by path. Wav builds the input bytes in memory, so each case can choose its
 * encoding or be cut short. The file tests add the logging around a failed load, and the last one
 * loads the sounds in the real content folder.
 */
using Lobcar.Engine.Assets;
using System.Buffers.Binary;
using System.Text;
using Lobcar.Engine.Audio;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>A WAV file with the given encoding and sample bytes (and optionally an extra chunk before the data).</summary>
    internal static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, bool extraChunk = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Holds the place of the RIFF size, which is filled in at the end once the length is
        // known.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: 24-bit stereo at 8000 Hz gives 48000 and 6.
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        if (extraChunk)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            // The size leaves out the padding byte, so a reader must skip 4 bytes for a size of 3
            // or it looks for the data chunk one byte early.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data.Length);
        w.Write(data);
        var bytes = ms.ToArray();
        // The RIFF size doesn't count the 8 bytes of the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// The samples are all zero; the tests that use it need just the length, such as 4000 samples
    /// for 0.5 s.
    /// </summary>
    internal static AudioClip Tone(float seconds, int rate = 8000)
    {
        var samples = new short[(int)(seconds * rate)];
        return new AudioClip("Tone", samples, rate, 1);
    }

    /// <summary>
    /// 16-bit 0x4000 is 16384. 8-bit samples centre on 128, so 255 becomes 127 * 256 = 32512.
    /// 24-bit keeps its upper two bytes. Float 0.5 times 32767 is 16383.5, cut to 16383, and -2 is
    /// held at the lowest value, -32768.
    /// </summary>
    public static TheoryData<byte[], short[], int> Encodings => new()
    {
        { Wav(1, 1, 8000, 16, new byte[] { 0x00, 0x40, 0x00, 0xC0 }, extraChunk: true), new short[] { 16384, -16384 }, 1 },
        { Wav(1, 1, 8000, 8, new byte[] { 128, 255, 0 }), new short[] { 0, 32512, -32768 }, 1 },
        { Wav(1, 2, 8000, 24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }), new short[] { 16384, -16384 }, 2 },
        { Wav(3, 1, 8000, 32, BitConverter.GetBytes(0.5f).Concat(BitConverter.GetBytes(-2f)).ToArray()), new short[] { 16383, -32768 }, 1 },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void FromWav_DecodesEachPcmEncodingTo16Bit(byte[] wav, short[] expected, int channels)
    {
        var clip = AudioClip.FromWav(wav, "Test", out string? error);
        Assert.Null(error);
        Assert.NotNull(clip);
        Assert.Equal(expected, clip!.Samples);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
    }

    /// <summary>
    /// The second value is a piece of the expected reason. The last row keeps 36 bytes, the 12 of
    /// the RIFF header and 24 of the format chunk, so the data chunk is gone.
    /// </summary>
    public static TheoryData<byte[], string> Broken => new()
    {
        { Encoding.ASCII.GetBytes("not a sound file at all"), "RIFF" },
        { Wav(2, 1, 8000, 4, new byte[4]), "not PCM" },
        { Wav(1, 6, 8000, 16, new byte[12]), "channels" },
        { Wav(1, 1, 8000, 16, Array.Empty<byte>())[..36], "no data" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void FromWav_RefusesWhatIsNotAUsableWav_WithTheReason(byte[] bytes, string reason)
    {
        Assert.Null(AudioClip.FromWav(bytes, "Bad", out string? error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Load_OfAMissingOrBrokenFile_LogsThePathAndGivesNothing()
    {
        using var host = new HeadlessHost();
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            string broken = Path.Combine(dir.FullName, "Broken.wav");
            File.WriteAllText(broken, "RIFF but no");
            Assert.Null(AudioClip.Load(Path.Combine(dir.FullName, "Missing.wav")));
            Assert.Null(AudioClip.Load(broken));
            Assert.Equal(2, host.Errors.Count);
            Assert.Contains("Missing.wav", host.Errors[0]);
            Assert.Contains("Broken.wav", host.Errors[1]);

            string good = Path.Combine(dir.FullName, "Good.wav");
            // 22050 samples of two bytes at 22050 Hz make one second.
            File.WriteAllBytes(good, Wav(1, 1, 22050, 16, new byte[22050 * 2]));
            var clip = AudioClip.Load(good);
            Assert.Equal("Good", clip!.Name);
            Assert.Equal(1f, clip.Length, 3);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void EverySoundInContent_LoadsByItsResourcePath()
    {
        using var host = new HeadlessHost();
        var root = Resources.Root;
        var files = Directory.GetFiles(Path.Combine(root, "Sounds"), "*.wav");
        // Without this an empty folder would let the loop pass having checked nothing.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var clip = Resources.Load<AudioClip>("Sounds/" + Path.GetFileNameWithoutExtension(file));
            Assert.True(clip != null && clip.Length > 0f, $"{file} did not load");
        }
        Assert.Empty(host.Errors);
    }
}
