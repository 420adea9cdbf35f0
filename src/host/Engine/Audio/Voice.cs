using System.Numerics;
using Borvi.Engine.Assets;

namespace Borvi.Engine.Audio;

/// <summary>One sound playing (or that played): what the backend was asked to do.</summary>
public sealed class Voice
{
    internal Voice(AudioClip clip, float volume, bool loop, Vector3? position, float startTime, bool isMusic)
    {
        Clip = clip;
        Volume = volume;
        Loop = loop;
        Position = position;
        StartTime = startTime;
        IsMusic = isMusic;
    }

    public AudioClip Clip { get; }
    public float Volume { get; set; }
    public bool Loop { get; }
    /// <summary>World position of a positioned sound; none for flat sounds (music, interface).</summary>
    public Vector3? Position { get; }
    /// <summary>Real time (seconds) at which it started.</summary>
    public float StartTime { get; }
    public bool IsMusic { get; }
    public bool IsPlaying { get; internal set; } = true;
    /// <summary>Whatever the backend keeps for this voice.</summary>
    public object? BackendHandle { get; set; }
}
