using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Engine.Audio;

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
