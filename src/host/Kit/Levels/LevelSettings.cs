using Borvi.Engine.Assets;
using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Levels;

/// <summary>
/// A level's own settings, set from its map's properties: the level pack it belongs to, the content key of
/// what it teaches, and its music (played looping from the level's start).
/// </summary>
public class LevelSettings : SceneSingleton<LevelSettings>
{
    public string pack = "";
    public string contentKey = "";
    public AudioClip? music;

    protected override void OnStart()
    {
        if (music is null) return;
        var source = GameObject.AddComponent<AudioSource>();
        source.clip = music;
        source.loop = true;
        if (SoundManager.Instance is { } sound) sound.PlayBackgroundMusic(source);
        else source.Play();
    }
}
