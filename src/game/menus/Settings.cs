using Borvi.Engine.Assets;
using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.Engine.Text;
using Borvi.Engine.UI;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>The sound setting shared by every screen: kept in the child's profile, applied to the whole engine.</summary>
public static class GameSettings
{
    public static readonly string GAME_AUDIO_ENABLED = "gameAudioEnabled";

    public static bool gameAudioEnabled
    {
        get => GameEngine.CurrentOrNull is null || GlobalGameData.Read(GAME_AUDIO_ENABLED, true);
        set
        {
            GameEngine.Current.Saves.Save(GAME_AUDIO_ENABLED, value);
            Apply();
        }
    }

    /// <summary>Mutes or unmutes every sound and the sound manager's effects as the setting says.</summary>
    public static void Apply()
    {
        var on = gameAudioEnabled;
        if (GameEngine.Current.Services.Get<AudioSystem>() is { } audio) audio.Muted = !on;
        if (SoundManager.Instance is { } sounds)
        {
            if (on) sounds.SfxOn();
            else sounds.SfxOff();
        }
    }
}

/// <summary>The sound on/off button: its picture shows the state, a press turns it over.</summary>
public class MuteAudio : Component
{
    public Sprite? onState;
    public Sprite? offState;

    private UiImage? buttonImage;

    protected override void OnStart()
    {
        buttonImage = GameObject.Transform.Find("Picture")?.GameObject.GetComponent<UiImage>() ?? GetComponent<UiImage>();
        GetComponent<UiButton>()?.onClick.AddListener(ToggleMute);
        UpdateUI();
    }

    private void UpdateUI()
    {
        GameSettings.Apply();
        if (buttonImage is not null) buttonImage.sprite = GameSettings.gameAudioEnabled ? onState : offState;
    }

    public void ToggleMute()
    {
        GameSettings.gameAudioEnabled = !GameSettings.gameAudioEnabled;
        UpdateUI();
    }
}

/// <summary>The analytics on/off button for the parent: its picture is faint while analytics are off.</summary>
public class AnalyticsToggle : Component
{
    private UiImage? _picture;

    protected override void OnStart()
    {
        _picture = GameObject.Transform.Find("Picture")?.GameObject.GetComponent<UiImage>();
        GetComponent<UiButton>()?.onClick.AddListener(Toggle);
        UpdateUI();
    }

    public void Toggle()
    {
        AnalyticsSettings.Enabled = !AnalyticsSettings.Enabled;
        UpdateUI();
    }

    private void UpdateUI()
    {
        if (_picture is not null) _picture.color = AnalyticsSettings.Enabled ? Color.White : new Color(1f, 1f, 1f, 0.3f);
    }
}

/// <summary>
/// "Forget this child": the server deletes the child's profile and events, this computer forgets the identifier;
/// then the choice of who is playing. A failure is shown and nothing local changes.
/// </summary>
public class ForgetChildButton : Component
{
    public TextLabel? statusText;
    public string afterScene = "profile_select";

    private bool _busy;

    protected override void OnStart() => GetComponent<UiButton>()?.onClick.AddListener(Forget);

    public void Forget()
    {
        if (_busy) return;
        _busy = true;
        ChildAccount.ForgetThisChild(() =>
        {
            _busy = false;
            if (afterScene.Length > 0) LoadingSceneManager.LoadScene(afterScene);
        }, error =>
        {
            _busy = false;
            if (statusText is not null) statusText.Text = LocalizationManager.TryApplyRTL(error);
        });
    }
}

/// <summary>Shows the game's version ("--version"'s number) on its label.</summary>
public class VersionLabel : Component
{
    protected override void OnStart()
    {
        if (GetComponent<TextLabel>() is { } label) label.Text = "v" + GameVersion.Current;
    }
}
