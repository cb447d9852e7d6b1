using System.Buffers.Binary;

namespace Shopkeeper.Engine.Audio;

/// <summary>Writes the mixer's output to a WAV file as it comes: 32-bit float stereo at 48 kHz, the samples exactly
/// as mixed. The header's sizes are written when the file is closed.</summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private const int BytesPerSample = 4;

    private readonly FileStream _file;
    private readonly byte[] _bytes = new byte[4096 * BytesPerSample];
    private long _samples;

    /// <summary>Creates (or replaces) <paramref name="path"/>; IO failures are the caller's to report.</summary>
    public WavWriter(string path)
    {
        _file = File.Create(path);
        _file.Write(Header(0));
    }

    /// <summary>Frames written so far.</summary>
    public long Frames => _samples / Mixer.Channels;

    /// <summary>Appends interleaved stereo samples.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        while (samples.Length > 0)
        {
            var n = Math.Min(samples.Length, _bytes.Length / BytesPerSample);
            for (var i = 0; i < n; i++)
            {
                BinaryPrimitives.WriteSingleLittleEndian(_bytes.AsSpan(i * BytesPerSample), samples[i]);
            }
            _file.Write(_bytes, 0, n * BytesPerSample);
            _samples += n;
            samples = samples[n..];
        }
    }

    public void Dispose()
    {
        _file.Position = 0;
        _file.Write(Header(_samples * BytesPerSample));
        _file.Dispose();
    }

    private static byte[] Header(long dataBytes)
    {
        var h = new byte[HeaderBytes];
        var s = h.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)Math.Min(dataBytes + HeaderBytes - 8, uint.MaxValue));
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 3); // IEEE float
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], Mixer.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], Mixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], Mixer.SampleRate * Mixer.Channels * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], Mixer.Channels * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 8 * BytesPerSample);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)Math.Min(dataBytes, uint.MaxValue));
        return h;
    }

    /// <summary>The interleaved samples of a file this writer made (for tests and tools).</summary>
    public static float[] Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var n = (bytes.Length - HeaderBytes) / BytesPerSample;
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            samples[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(HeaderBytes + i * BytesPerSample));
        }
        return samples;
    }
}
