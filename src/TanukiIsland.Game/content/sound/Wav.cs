/*
 * Writes a clip as a 44-byte RIFF header followed by its samples in one block; the path overload
 * only creates the file and hands its stream to the other.
 */
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Content.Sound;

/// <summary>Writes clips as 16-bit PCM WAV files.</summary>
public static class Wav
{
    public static void Write(string file, SoundClip clip)
    {
        using var stream = File.Create(file);
        Write(stream, clip);
    }

    public static void Write(Stream stream, SoundClip clip)
    {
        int channels = clip.Channels;
        int dataBytes = clip.Pcm.Length * 2;
        // The caller's stream stays open after the writer is disposed.
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 4 + 24 + 8 of header, plus the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        var pcm = new byte[dataBytes];
        for (int i = 0; i < clip.Pcm.Length; i++)
        {
            short v = clip.Pcm[i];
            // Low byte first, as WAV requires: -2 (0xFFFE) becomes FE FF.
            pcm[i * 2] = (byte)v;
            pcm[i * 2 + 1] = (byte)(v >> 8);
        }
        w.Write(pcm);
    }
}
