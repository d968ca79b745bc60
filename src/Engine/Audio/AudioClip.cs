using Lobcar.Engine.Assets;
using System.Buffers.Binary;
using System.Text;
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Audio;

/// <summary>Sound as 16-bit PCM samples, interleaved by channel, loaded from a WAV file in content.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Samples interleaved by channel.</summary>
    public short[] Samples { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    public int Channels { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Reads a WAV file; a missing or broken file is logged and gives null.</summary>
    public static AudioClip? Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Sound '{path}' could not be read: {e.Message}");
            return null;
        }
        var clip = FromWav(bytes, Path.GetFileNameWithoutExtension(path), out string? error);
        if (clip == null)
            Log.Error($"Sound '{path}' is not a usable WAV file: {error}");
        return clip;
    }

    /// <summary>The resource loader's form: reads a WAV file or throws with the reason (the loader logs it).</summary>
    internal static AudioClip LoadFile(string fullPath)
    {
        // Named by its resource path ("Sounds/Hit1"), the name the sound player and the logs use.
        var clip = FromWav(File.ReadAllBytes(fullPath), Resources.ToResourcePath(fullPath), out string? error);
        return clip ?? throw new InvalidDataException($"not a usable WAV file: {error}");
    }

    /// <summary>
    /// Decodes a RIFF WAVE file of 8-, 16-, 24- or 32-bit integer PCM or 32-bit float, mono or stereo,
    /// into 16-bit samples. Gives null with the reason when the bytes are not such a file.
    /// </summary>
    public static AudioClip? FromWav(ReadOnlySpan<byte> wav, string name, out string? error)
    {
        error = null;
        if (wav.Length < 12 || Encoding.ASCII.GetString(wav[..4]) != "RIFF" || Encoding.ASCII.GetString(wav.Slice(8, 4)) != "WAVE")
        {
            error = "no RIFF WAVE header";
            return null;
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveFormat = false, haveData = false;
        int pos = 12;
        while (pos + 8 <= wav.Length)
        {
            string id = Encoding.ASCII.GetString(wav.Slice(pos, 4));
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(pos + 4, 4));
            int body = pos + 8;
            int available = (int)Math.Min(size, (uint)(wav.Length - body));
            if (id == "fmt ")
            {
                if (available < 16)
                {
                    error = "format chunk too short";
                    return null;
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 14, 2));
                if (format == 0xFFFE && available >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 24, 2)); // extensible: the sub-format's tag
                haveFormat = true;
            }
            else if (id == "data")
            {
                data = wav.Slice(body, available);
                haveData = true;
            }
            pos = body + available + (available & 1);
            if (available < size)
                break; // a truncated last chunk: keep what is there
        }
        if (!haveFormat || !haveData)
        {
            error = haveFormat ? "no data chunk" : "no format chunk";
            return null;
        }
        if (channels is < 1 or > 2 || rate <= 0)
        {
            error = $"{channels} channels at {rate} Hz";
            return null;
        }
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
        {
            error = $"encoding {format} with {bits} bits per sample is not PCM";
            return null;
        }
        int bytesPerSample = bits / 8;
        int frames = data.Length / (bytesPerSample * channels);
        var samples = new short[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            samples[i] = (bits, isFloat) switch
            {
                (8, _) => (short)((s[0] - 128) << 8),
                (16, _) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (24, _) => (short)((s[1]) | (s[2] << 8)),
                (32, false) => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
                _ => (short)Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(s) * 32767f, -32768f, 32767f),
            };
        }
        return new AudioClip(name, samples, rate, channels);
    }

    public override string ToString() => Name;
}
