using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>
/// The handful of platformer-kit operations the challenge code calls on characters and on the level:
/// one place to bind them, so game rules never reach into the kit's internals directly.
/// </summary>
public static class PlatformKit
{
    public const string PlayerTag = "Player";

    /// <summary>Whether the body belongs to the player's character.</summary>
    public static bool IsPlayer(GameObject body)
    {
        for (var t = body.Transform; t is not null; t = t.Parent)
            if (t.GameObject.CompareTag(PlayerTag)) return true;
        return false;
    }

    /// <summary>The first player character of the level.</summary>
    public static GameObject? FirstPlayer() => GameObject.FindWithTag(PlayerTag);

    /// <summary>Kills a character through its health; without one the object is simply removed.</summary>
    public static void Kill(GameObject character)
    {
        if (character.GetComponent<INpcMotor>() is { } motor && motor.Kill()) return;
        if (character.GetComponent<ReviveNPC>() is { } revive)
        {
            revive.Kill();
            return;
        }
        GameObject.Destroy(character);
    }

    public static INpcMotor? MotorOf(GameObject character) => character.GetComponent<INpcMotor>();

    public static bool FacingRight(GameObject character) => character.GetComponent<INpcMotor>()?.IsFacingRight ?? true;

    /// <summary>Covers the view (fade-in event) over the duration.</summary>
    public static void FadeIn(float duration) => ScreenFade.Fade(true, duration);

    /// <summary>Uncovers the view (fade-out event) over the duration.</summary>
    public static void FadeOut(float duration) => ScreenFade.Fade(false, duration);

    /// <summary>Plays a sound once at a position, not looping.</summary>
    public static void PlayOnce(AudioClip clip, Vector3 position) => SoundPlayer?.Invoke(clip, position);

    /// <summary>Fires a named audio event at a position.</summary>
    public static void FireAudioEvent(string name, Vector3 position) => AudioEventPlayer?.Invoke(name, position);

    /// <summary>Bound by the host once its audio is up; silent until then (headless tests).</summary>
    public static Action<AudioClip, Vector3>? SoundPlayer { get; set; }

    public static Action<string, Vector3>? AudioEventPlayer { get; set; }
}

/// <summary>The walking and jumping of a character, as the letter NPCs drive it.</summary>
public interface INpcMotor
{
    float WalkSpeed { get; set; }
    bool IsFacingRight { get; }
    void ResetHorizontalSpeed();
    void JumpStart();

    /// <summary>Kills the character through its health; false when it has none.</summary>
    bool Kill();
}

/// <summary>The screen fader's two events as the challenges send them.</summary>
public static class ScreenFade
{
    public static event Action<bool, float>? Requested;

    public static void Fade(bool cover, float duration) => Requested?.Invoke(cover, duration);
}
