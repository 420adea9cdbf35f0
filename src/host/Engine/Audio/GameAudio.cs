/*
 * Forwards each call to the audio system of the calling thread's current engine; a clip played
 * without a point passes a null position.
 */
using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Engine.Audio;

/// <summary>Audio of the running engine for components.</summary>
public static class GameAudio
{
    /// <summary>
    /// Looked up on each access, since the current engine can change; throws when the thread has
    /// none.
    /// </summary>
    private static AudioSystem S => AudioSystem.For(GameEngine.Current);

    public static Voice PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f) => S.PlayOnce(clip, position, volume);
    public static Voice Play(AudioClip clip, float volume = 1f) => S.PlayOnce(clip, null, volume);
    public static Voice? PlayMusic(AudioClip? clip, float volume = 1f) => S.PlayMusic(clip, volume);
    public static bool Muted { get => S.Muted; set => S.Muted = value; }
}
