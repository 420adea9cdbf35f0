using Borvi.Engine.Animation;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Engine.Audio;

/// <summary>A sound on a scene object: flat or at the object's position, once or looping.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    /// <summary>Content path of the clip, loaded when created when no clip is set.</summary>
    public string clipPath = "";
    public float volume = 1f;
    public bool loop;
    public bool playOnStart;
    /// <summary>Positioned at the object (true) or flat (false).</summary>
    public bool spatial;

    private Voice? _voice;

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    protected override void OnCreated()
    {
        if (clip is null && clipPath.Length > 0)
        {
            try { clip = ContentFiles.Audio(clipPath); }
            catch (Exception ex) when (ex is AssetLoadException or ArgumentException)
            {
                GameEngine.Current.Log.Error($"AudioSource on '{Name}': {ex.Message}");
            }
        }
    }

    protected override void OnStart()
    {
        if (playOnStart) Play();
    }

    protected override void OnDeactivated() => Stop();

    public void Play()
    {
        if (clip is null) return;
        Stop();
        var audio = AudioSystem.For(GameEngine.Current);
        var at = spatial ? Transform.Position : (System.Numerics.Vector3?)null;
        _voice = loop ? audio.PlayLooping(clip, volume, at) : audio.PlayOnce(clip, at, volume);
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f) =>
        AudioSystem.For(GameEngine.Current).PlayOnce(oneShot, spatial ? Transform.Position : null, volume * volumeScale);

    public void Stop()
    {
        if (_voice is { } v) GameEngine.CurrentOrNull?.Services.Get<AudioSystem>()?.Stop(v);
        _voice = null;
    }
}
