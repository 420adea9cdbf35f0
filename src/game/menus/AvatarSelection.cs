using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Text;
using Borvi.Engine.UI;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>One avatar's button on the avatar screen: its picture and its name in the interface language.</summary>
public class AvatarUI : Component
{
    public string avatarName = "";
    public UiImage? image;
    public Sprite? disabledImage;
    public TextLabel? avatarNameText;
    public List<LocalizationPair> localizations = new();

    private readonly Dictionary<LanguageKey, string> localizationsDict = new();

    public string AvatarName => avatarName;

    protected override void OnCreated()
    {
        foreach (var pair in localizations) localizationsDict[pair.LanguageKey] = pair.Content;
        GameEngine.Current.Localization.AddLocalizeCallback(ReLocalize);
    }

    protected override void OnStart()
    {
        ReLocalize();
        // Its button chooses it and moves on; the screen's manager says where.
        GetComponent<UiButton>()?.onClick.AddListener(() => AvatarSelectionManager.Instance?.Choose(this));
    }

    protected override void OnDestroyed() => GameEngine.Current.Localization.RemoveLocalizeCallback(ReLocalize);

    public void SetSelected() => AvatarSelectionManager.Instance?.SetAvatar(this);

    public void SetDisabled()
    {
        if (image is not null && disabledImage is not null) image.sprite = disabledImage;
    }

    public void ReLocalize()
    {
        if (avatarNameText is null || !localizationsDict.TryGetValue(LocalizationManager.CurrentUiLanguage, out var name)) return;
        avatarNameText.Text = avatarNameText is RtlRichUiLabel ? name : LocalizationManager.TryApplyRTL(name);
        if (avatarNameText is RtlRichUiLabel rtl) rtl.forceFix = LocalizationManager.DetectRTL(name);
    }
}

/// <summary>The avatar screen: keeps the chosen avatar and stores it as the child's.</summary>
public class AvatarSelectionManager : Component
{
    public List<AvatarUI> avatarUI = new();
    /// <summary>The screen a choice leads to; empty stays.</summary>
    public string nextScene = "";

    private AvatarUI? selectedAvatar;

    public static AvatarSelectionManager? Instance => GameObject.FindComponent<AvatarSelectionManager>();

    protected override void OnStart() => selectedAvatar ??= avatarUI.FirstOrDefault();

    public AvatarUI? GetAvatar() => selectedAvatar;

    public void SetAvatar(AvatarUI avatar)
    {
        selectedAvatar = avatar;
        if (GlobalGameData.Instance is { } settings)
        {
            settings.AvatarName = avatar.avatarName;
            settings.FirstTimeUser = false;
        }
    }

    public void LogSelectedAvatar()
    {
        if (selectedAvatar is not null) TrackingEvent.LogEvent(TrackingEvent.TrackingEventTypes.set_avatar, "avatar", selectedAvatar.avatarName);
    }

    /// <summary>The avatar pressed: stored, reported, and on to the next screen.</summary>
    public void Choose(AvatarUI avatar)
    {
        SetAvatar(avatar);
        LogSelectedAvatar();
        if (nextScene.Length > 0) LoadingSceneManager.LoadScene(nextScene);
    }

    public void AllOfF()
    {
        foreach (var avatar in avatarUI) avatar.SetDisabled();
    }
}

/// <summary>Shows the stored avatar's picture: the boy's for "boy", otherwise the girl's.</summary>
public class AvatarImage : Component
{
    public Sprite? boyImage;
    public Sprite? girlImage;

    protected override void OnStart()
    {
        if (GetComponent<UiImage>() is not { } image) return;
        image.sprite = GlobalGameData.Instance?.AvatarName == "boy" ? boyImage : girlImage;
    }
}
