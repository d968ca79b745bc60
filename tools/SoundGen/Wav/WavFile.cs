/*
 * Converts between sample arrays and complete WAV images in memory, with no file access and no
 * shared state. Encode writes a fixed 44-byte header followed by the samples. Decode assumes no
 * fixed layout: it walks the chunks from byte 12, takes the rate from the format chunk and returns
 * at the first data chunk.
 */
using System.Buffers.Binary;

namespace Lobcar.SoundGen.Wav;

/// <summary>16-bit PCM mono RIFF files: written from samples in [-1, 1] and read back for the check.</summary>
public static class WavFile
{
    public static byte[] Encode(double[] samples, int rate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte preamble, so it is 44 - 8 = 36 plus the data;
        // three samples give 42 in a 50-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        // Bytes per second: one channel of two bytes, so 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping comes before the cast because a value beyond the 16-bit range would not fit
            // a short; 1.5 is stored as 32767 and -1 as -32767.
            double v = Math.Clamp(samples[i], -1, 1) * 32767;
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], (short)Math.Round(v, MidpointRounding.AwayFromZero));
        }
        return bytes;
    }

    /// <summary>Reads a 16-bit PCM mono file; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static (double[] Samples, int Rate) Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF/WAVE file");
        }
        int rate = 0;
        bool format = false;
        int pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(pos + 4)..]);
            if (size < 0 || pos + 8 + size > span.Length)
            {
                throw new InvalidDataException("chunk runs past the end of the file");
            }
            var body = span.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                // The size test must stay first, since it keeps the reads up to body[14..] inside
                // the chunk.
                if (size < 16 || BinaryPrimitives.ReadInt16LittleEndian(body) != 1 || BinaryPrimitives.ReadInt16LittleEndian(body[2..]) != 1
                    || BinaryPrimitives.ReadInt16LittleEndian(body[14..]) != 16)
                {
                    throw new InvalidDataException("not 16-bit PCM mono");
                }
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                format = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!format)
                {
                    throw new InvalidDataException("data before format");
                }
                // Integer division drops an odd last byte, so 5 bytes give 2 samples.
                var samples = new double[size / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    // Dividing by 32768 maps -32768 to exactly -1, while an encoded 1.0 returns as
                    // 32767/32768, about 0.99997.
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]) / 32768.0;
                }
                return (samples, rate);
            }
            // RIFF pads odd chunks to an even length without counting the pad byte, so a size of 5
            // advances 14 bytes. Unrecognised chunks are skipped here too.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
