using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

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

/// <summary>A sound device. The silent one is used headless and when no device opens.</summary>
public interface IAudioBackend
{
    void Start(Voice voice);
    void Stop(Voice voice);
    /// <summary>Whether the device still plays the voice (looping voices are restarted by the backend).</summary>
    bool IsPlaying(Voice voice);
    void SetMuted(bool muted);
    void SetVolume(Voice voice, float volume);
}

/// <summary>Plays nothing; a voice ends when its clip's length has passed in real time.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Start(Voice voice) { }
    public void Stop(Voice voice) { }
    public bool IsPlaying(Voice voice)
    {
        var now = GameEngine.CurrentOrNull?.Time.UnscaledTime ?? 0f;
        return voice.Loop || now - voice.StartTime < voice.Clip.Length;
    }
    public void SetMuted(bool muted) { }
    public void SetVolume(Voice voice, float volume) { }
}

/// <summary>
/// The engine's audio: one-shot sounds at a position, looping music, global mute and the voices playing.
/// Runs silent without a device; the voices are still kept so tests can see what would sound.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly List<Voice> _voices = new();
    private readonly List<Voice> _history = new();
    private const int HistoryCapacity = 256;
    private IAudioBackend _backend = new SilentAudioBackend();
    private bool _muted;

    public int Order => 200;

    public static AudioSystem For(GameEngine engine)
    {
        var s = engine.GetSystem<AudioSystem>();
        if (s is null) engine.AddSystem(s = new AudioSystem());
        return s;
    }

    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            _backend = value ?? new SilentAudioBackend();
            _backend.SetMuted(_muted);
        }
    }

    /// <summary>Mutes every sound, music included; voices keep their places and resume when unmuted.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            _backend.SetMuted(value);
        }
    }

    public float MasterVolume { get; set; } = 1f;

    public IReadOnlyList<Voice> Playing => _voices;
    /// <summary>The latest voices started (most recent last), for tests and diagnostics.</summary>
    public IReadOnlyList<Voice> Started => _history;
    public Voice? Music { get; private set; }

    /// <summary>Plays a clip once; a position makes it a positioned sound.</summary>
    public Voice PlayOnce(AudioClip clip, Vector3? position = null, float volume = 1f) => Start(clip, volume, loop: false, position, isMusic: false);

    /// <summary>Plays a clip in a loop until stopped.</summary>
    public Voice PlayLooping(AudioClip clip, float volume = 1f, Vector3? position = null) => Start(clip, volume, loop: true, position, isMusic: false);

    /// <summary>Replaces the background music; none stops it.</summary>
    public Voice? PlayMusic(AudioClip? clip, float volume = 1f)
    {
        if (Music is { } old) Stop(old);
        Music = clip is null ? null : Start(clip, volume, loop: true, position: null, isMusic: true);
        return Music;
    }

    public void Stop(Voice voice)
    {
        if (!voice.IsPlaying) return;
        voice.IsPlaying = false;
        _backend.Stop(voice);
        _voices.Remove(voice);
        if (Music == voice) Music = null;
    }

    public void StopAll()
    {
        foreach (var v in _voices.ToArray()) Stop(v);
    }

    private Voice Start(AudioClip clip, float volume, bool loop, Vector3? position, bool isMusic)
    {
        var engine = GameEngine.Current;
        var voice = new Voice(clip, Math.Clamp(volume, 0f, 1f) * MasterVolume, loop, position, engine.Time.UnscaledTime, isMusic);
        _voices.Add(voice);
        _history.Add(voice);
        if (_history.Count > HistoryCapacity) _history.RemoveAt(0);
        try { _backend.Start(voice); }
        catch (Exception ex)
        {
            engine.Log.Warning($"Sound '{clip.Name}' could not start: {ex.Message}");
            voice.IsPlaying = false;
            _voices.Remove(voice);
        }
        return voice;
    }

    public void Frame(float deltaTime, float unscaledDeltaTime)
    {
        // Backwards by index, so finished voices leave the list without a copy of it every frame.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (_backend.IsPlaying(v)) continue;
            v.IsPlaying = false;
            _voices.RemoveAt(i);
            if (Music == v) Music = null;
        }
    }
}

/// <summary>Audio of the running engine for components.</summary>
public static class GameAudio
{
    private static AudioSystem S => AudioSystem.For(GameEngine.Current);

    public static Voice PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f) => S.PlayOnce(clip, position, volume);
    public static Voice Play(AudioClip clip, float volume = 1f) => S.PlayOnce(clip, null, volume);
    public static Voice? PlayMusic(AudioClip? clip, float volume = 1f) => S.PlayMusic(clip, volume);
    public static bool Muted { get => S.Muted; set => S.Muted = value; }
}
