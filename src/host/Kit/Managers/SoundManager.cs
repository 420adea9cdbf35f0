using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.Kit.Events;

namespace Borvi.Kit.Managers;

/// <summary>Asks the sound manager to play a clip once, where the sender does not hold a reference to it.</summary>
public readonly record struct SfxEvent(AudioClip ClipToPlay, Vector3 Location)
{
    public static void Trigger(AudioClip clip, Vector3 location = default) => EventBus.Trigger(new SfxEvent(clip, location));
}

/// <summary>Plays the game's sound effects and background music through the engine audio, with switches for both.</summary>
public class SoundManager : PersistentSingleton<SoundManager>
{
    public bool sfxOn = true;
    public bool musicOn = true;
    public float sfxVolume = 1f;
    public float musicVolume = 0.6f;

    private AudioSource? _backgroundMusic;

    protected override void OnActivated()
    {
        if (!IsDuplicate) EventBus.AddListener<SfxEvent>(OnSfx);
    }

    protected override void OnDeactivated() => EventBus.RemoveListener<SfxEvent>(OnSfx);

    private void OnSfx(SfxEvent e) => PlaySound(e.ClipToPlay, e.Location);

    /// <summary>Plays a clip once (or looping) at a point. Nothing plays while effects are off.</summary>
    public virtual Voice? PlaySound(AudioClip? clip, Vector3 location, bool loop = false)
    {
        if (clip is null || !sfxOn) return null;
        var audio = AudioSystem.For(GameEngine.Current);
        return loop ? audio.PlayLooping(clip, sfxVolume, location) : audio.PlayOnce(clip, location, sfxVolume);
    }

    /// <summary>Makes <paramref name="source"/> the background music and starts it (stopping the one before).</summary>
    public virtual void PlayBackgroundMusic(AudioSource source)
    {
        if (_backgroundMusic is not null && _backgroundMusic != source && !_backgroundMusic.IsDestroyed) _backgroundMusic.Stop();
        _backgroundMusic = source;
        source.volume = musicVolume;
        if (musicOn) source.Play();
    }

    public void MusicOn() { musicOn = true; _backgroundMusic?.Play(); }
    public void MusicOff() { musicOn = false; _backgroundMusic?.Stop(); }
    public void SfxOn() => sfxOn = true;
    public void SfxOff() => sfxOn = false;
}
