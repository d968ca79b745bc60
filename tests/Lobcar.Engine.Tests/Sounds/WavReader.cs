/*
 * Checks the 12-byte RIFF/WAVE header of a file loaded whole into memory, then walks the chunks in
 * file order until the data chunk yields the samples. The format chunk has to come first, because
 * the rate read from it also marks the format as accepted. Chunks with another id are stepped
 * over, and a failed check throws InvalidDataException with the path.
 */
using System.Buffers.Binary;

namespace Lobcar.Engine.Tests.Sounds;

/// <summary>Just enough RIFF to read the game's sounds back: 16-bit PCM mono, samples scaled to [-1, 1).</summary>
internal static class WavReader
{
    public static (double[] Samples, int Rate) Read(string path)
    {
        ReadOnlySpan<byte> file = File.ReadAllBytes(path);
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{path}: not a RIFF/WAVE file");
        }
        // The stored size leaves out the 8 bytes of the id and the size field: a 52-byte file must
        // say 44.
        if (BinaryPrimitives.ReadInt32LittleEndian(file[4..]) != file.Length - 8)
        {
            throw new InvalidDataException($"{path}: RIFF size does not match the file");
        }
        int rate = 0;
        for (int pos = 12; pos + 8 <= file.Length;)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(file[(pos + 4)..]);
            if (size < 0 || pos + 8 + size > file.Length)
            {
                throw new InvalidDataException($"{path}: chunk at {pos} runs past the end");
            }
            var id = file.Slice(pos, 4);
            var body = file.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                short format = BinaryPrimitives.ReadInt16LittleEndian(body);
                short channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                short bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                if (format != 1 || channels != 1 || bits != 16)
                {
                    throw new InvalidDataException($"{path}: format {format}, {channels} channels, {bits} bits; expected 16-bit PCM mono");
                }
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (rate == 0)
                {
                    throw new InvalidDataException($"{path}: data before the format chunk");
                }
                var samples = new double[size / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    // -32768 becomes exactly -1 and 32767 about 0.99997, so 1 is not reached.
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]) / 32768.0;
                }
                return (samples, rate);
            }
            // An odd chunk is followed by a pad byte that its size leaves out: size 5 moves on by
            // 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }
}
