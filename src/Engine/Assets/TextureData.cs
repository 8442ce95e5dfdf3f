namespace Vantics.Engine.Assets;

/// <summary>Pixels of a texture, RGBA8, rows from the top down. Authored in code or loaded from a file.</summary>
public sealed class TextureData
{
    public readonly int Width, Height;
    public readonly byte[] Rgba;
    public TextureData(int width, int height, byte[] rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height;
        Rgba = rgba ?? new byte[width * height * 4];
        if (Rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size");
    }
}

/// <summary>Mono 16-bit PCM samples of a sound.</summary>
public sealed class SoundData
{
    public readonly int SampleRate;
    public readonly short[] Samples;
    public SoundData(int sampleRate, short[] samples) { SampleRate = sampleRate; Samples = samples; }
    public float Seconds => Samples.Length / (float)SampleRate;
}
