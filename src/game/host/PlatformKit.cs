using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.Kit.Characters;
using Borvi.Kit.Events;
using Borvi.Kit.Gui;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>The platformer-kit operations the challenge code calls, in one place.</summary>
public static class PlatformKit
{
    public const string PlayerTag = "Player";

    /// <summary>Whether the body belongs to the player's character.</summary>
    public static bool IsPlayer(GameObject body) => body.GetComponentInParent<Character>() is { IsPlayer: true };

    /// <summary>The first player character of the level manager, if any.</summary>
    public static GameObject? FirstPlayer() =>
        LevelManager.Instance?.Players.FirstOrDefault(p => !p.IsDestroyed)?.GameObject;

    /// <summary>Kills a character through its health (its respawn component, if any, takes over); without one it is removed.</summary>
    public static void Kill(GameObject character)
    {
        if (character.GetComponent<Health>() is { } health) health.Kill();
        else GameObject.Destroy(character);
    }

    public static bool FacingRight(GameObject character) => character.GetComponentInParent<Character>()?.IsFacingRight ?? true;

    /// <summary>Covers the view over the duration (the fader's fade-in event).</summary>
    public static void FadeIn(float duration) => ScreenFader.FadeIn(duration);

    /// <summary>Uncovers the view over the duration.</summary>
    public static void FadeOut(float duration) => ScreenFader.FadeOut(duration);

    /// <summary>Plays a sound once at a position, not looping, through the sound manager; answers the voice, if one plays.</summary>
    public static Voice? PlayOnce(AudioClip clip, Vector3 position)
    {
        if (SoundManager.Instance is { } sounds) return sounds.PlaySound(clip, position);
        return GameEngine.Current.Services.Get<AudioSystem>() is not null ? GameAudio.PlayClipAtPoint(clip, position) : null;
    }

    /// <summary>Opens a level scene: through the level manager when the scene has one, else behind the loading screen.</summary>
    public static void GoToLevel(string levelName)
    {
        // A level opens running: the pause of a pop-up or of the pause panel it was chosen from ends here.
        KitEvent.Trigger(KitEventType.UnPause);
        if (LevelManager.Instance is { } manager) manager.GotoLevel(levelName);
        else LoadingSceneManager.LoadScene(levelName);
    }

    /// <summary>Fires a named audio event at a position.</summary>
    public static void FireAudioEvent(string name, Vector3 position)
    {
        AudioEvents.Fire(name, position);
    }
}
