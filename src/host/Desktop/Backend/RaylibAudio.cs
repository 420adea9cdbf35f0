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

    // Marks a clip the device cannot play (no frames, or refused), so it is not offered again.
    private static readonly object s_unplayable = new();

    public void Start(Voice voice)
    {
        // A clip without a sound plays as silence: an alias of an empty sound would crash inside the native library.
        if (Upload(voice.Clip) is not { } uploaded) return;
        var sound = Raylib.LoadSoundAlias(uploaded);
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

    private Sound? Upload(EngineClip clip)
    {
        if (clip.BackendHandle is Sound uploaded) return uploaded;
        if (ReferenceEquals(clip.BackendHandle, s_unplayable) || clip.Samples.Length < clip.Channels) return Unplayable(clip);
        var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(clip));
        if (!Raylib.IsWaveValid(wave)) return Unplayable(clip);
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return Unplayable(clip);
        clip.BackendHandle = sound;
        _uploaded.Add(sound);
        return sound;
    }

    private static Sound? Unplayable(EngineClip clip)
    {
        clip.BackendHandle = s_unplayable;
        return null;
    }

    public void Dispose()
    {
        foreach (var v in _live.ToArray()) Stop(v);
        foreach (var s in _uploaded) Raylib.UnloadSound(s);
        _uploaded.Clear();
    }
}
