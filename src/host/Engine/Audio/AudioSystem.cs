using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Engine.Audio;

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

    public static AudioSystem For(GameEngine engine) => engine.Services.GetOrCreate<AudioSystem>();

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
