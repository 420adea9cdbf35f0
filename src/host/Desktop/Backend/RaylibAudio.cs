using Borvi.Engine.Audio;
using Raylib_cs;
using EngineClip = Borvi.Engine.Assets.AudioClip;

namespace Borvi.Desktop.Backend;

/// <summary>
/// Plays voices on the Raylib sound device. Each clip is uploaded once; every voice plays an alias of it,
/// so one clip can sound several times at once. Looping voices are restarted when they end.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly List<Sound> _uploaded = new();
    private readonly HashSet<Voice> _live = new();

    /// <summary>The device backend, or none when no sound device opened (the engine then stays silent).</summary>
    public static RaylibAudio? TryCreate() => Raylib.IsAudioDeviceReady() ? new RaylibAudio() : null;

    public void Start(Voice voice)
    {
        var sound = Raylib.LoadSoundAlias(Upload(voice.Clip));
        Raylib.SetSoundVolume(sound, voice.Volume);
        voice.BackendHandle = sound;
        _live.Add(voice);
        Raylib.PlaySound(sound);
    }

    public void Stop(Voice voice)
    {
        if (voice.BackendHandle is not Sound sound) return;
        Raylib.StopSound(sound);
        Raylib.UnloadSoundAlias(sound);
        voice.BackendHandle = null;
        _live.Remove(voice);
    }

    public bool IsPlaying(Voice voice)
    {
        if (voice.BackendHandle is not Sound sound) return false;
        if (Raylib.IsSoundPlaying(sound)) return true;
        if (voice.Loop)
        {
            Raylib.PlaySound(sound);
            return true;
        }
        Raylib.UnloadSoundAlias(sound);
        voice.BackendHandle = null;
        _live.Remove(voice);
        return false;
    }

    public void SetMuted(bool muted) => Raylib.SetMasterVolume(muted ? 0f : 1f);

    public void SetVolume(Voice voice, float volume)
    {
        if (voice.BackendHandle is Sound sound) Raylib.SetSoundVolume(sound, volume);
    }

    private Sound Upload(EngineClip clip)
    {
        if (clip.BackendHandle is Sound uploaded) return uploaded;
        var wave = Raylib.LoadWaveFromMemory(".wav", ToWav(clip));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        clip.BackendHandle = sound;
        _uploaded.Add(sound);
        return sound;
    }

    /// <summary>The clip as a 16-bit PCM WAV file in memory.</summary>
    internal static byte[] ToWav(EngineClip clip)
    {
        var samples = clip.Samples;
        using var ms = new MemoryStream(44 + samples.Length * 2);
        using var w = new BinaryWriter(ms);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f));
        w.Flush();
        return ms.ToArray();
    }

    public void Dispose()
    {
        foreach (var v in _live.ToArray()) Stop(v);
        foreach (var s in _uploaded) Raylib.UnloadSound(s);
        _uploaded.Clear();
    }
}
