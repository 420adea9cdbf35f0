using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Engine.Audio;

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
