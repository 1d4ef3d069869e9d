/*
 * Builds the complete WAV image in a buffer supplied by the caller, who sizes it with SizeOf
 * before calling Encode.
 */
using System.Buffers.Binary;
using Homeroom.Engine.Audio;

namespace Homeroom.Engine.Raylib.Audio;

/// <summary>Writes a clip as a 16-bit PCM mono WAV file image, the form raylib loads from memory.</summary>
internal static class WavEncoder
{
    public const int HeaderSize = 44;

    /// <summary>
    /// Two bytes per sample after the header: 100 samples need 244 bytes.
    /// </summary>
    public static int SizeOf(AudioClip clip) => HeaderSize + clip.samples.Length * 2;

    /// <summary>
    /// The span must hold at least SizeOf(clip) bytes, or a copy or write throws.
    /// </summary>
    public static void Encode(AudioClip clip, Span<byte> into)
    {
        var samples = clip.samples;
        int dataBytes = samples.Length * 2;
        "RIFF"u8.CopyTo(into);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(into[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(into[8..]);
        "fmt "u8.CopyTo(into[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(into[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(into[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(into[24..], clip.sampleRate);
        // Bytes per second, at two bytes per mono sample.
        BinaryPrimitives.WriteInt32LittleEndian(into[28..], clip.sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[34..], 16);
        "data"u8.CopyTo(into[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[40..], dataBytes);
        var pcm = into[HeaderSize..];
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamped before the cast so loud samples saturate instead of wrapping: 2.0 gives
            // 65534, stored as 32767.
            short s = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], s);
        }
    }
}
