namespace Borvi.Engine.Assets;

/// <summary>A decoded sound: interleaved float samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int channels, int sampleRate, float[] samples)
    {
        if (channels <= 0 || sampleRate <= 0) throw new ArgumentException("Channels and sample rate must be positive.");
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; set; }
    public int Channels { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)(Channels * SampleRate);
    /// <summary>Whatever the sound backend keeps for this clip; none when silent or headless.</summary>
    public object? BackendHandle { get; set; }
}
