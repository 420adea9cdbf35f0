using Borvi.Engine.Animation;
using Borvi.Engine.Assets;
using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>
/// Says what its button does, in the interface language, when the button takes the keyboard or gamepad focus or
/// the pointer comes onto it: "menus/voice/{language}_{cue}.wav". One cue speaks at a time.
/// </summary>
public class SpokenCue : Component
{
    public const string VoiceFolder = "menus/voice/";

    public string cue = "";

    /// <summary>Said instead when <see cref="cue"/> has no voice (a level the menus' voices do not know yet).</summary>
    public string fallbackCue = "";

    private Selectable? _selectable;
    private bool _wasFocused;

    private sealed class CueVoice { public Voice? Speaking; }

    protected override void OnStart() => _selectable = GetComponent<Selectable>();

    protected override void OnUpdate()
    {
        if (_selectable is null) return;
        var focused = _selectable.IsSelected || _selectable.IsPointerOver;
        if (focused && !_wasFocused) Say();
        _wasFocused = focused;
    }

    public void Say() => SayCue(cue, fallbackCue);

    /// <summary>Says a cue (or, when it has no voice, <paramref name="fallback"/>), cutting short the one still speaking.</summary>
    public static void SayCue(string cue, string fallback = "")
    {
        if ((Voice(cue) ?? Voice(fallback)) is not { } clip) return;
        var engine = GameEngine.Current;
        var last = engine.Services.GetOrCreate<CueVoice>();
        if (last.Speaking is { IsPlaying: true } old) engine.Services.Get<AudioSystem>()?.Stop(old);
        last.Speaking = PlatformKit.PlayOnce(clip, System.Numerics.Vector3.Zero);
    }

    private static AudioClip? Voice(string cue)
    {
        if (cue.Length == 0) return null;
        var code = LocalizationManager.CurrentUiLanguage.ToStringCode();
        try { return AssetLoader.LoadAudioClip(ContentFiles.Resolve(VoiceFolder + code + "_" + cue + ".wav")); }
        catch (AssetLoadException) { return null; }
    }
}
