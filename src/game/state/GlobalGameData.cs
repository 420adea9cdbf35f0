using System.Globalization;
using Borvi.Engine.Core;
using Borvi.Engine.Files;
using DTOs;
using REST;

namespace BorviGame;

/// <summary>
/// The game-wide stored settings (languages, first start, guest, avatar), each read from and written to the save
/// store on every use, and the identifier of this run. On a new installation it asks the content server which
/// language to start in.
/// </summary>
public class GlobalGameData : PersistentSingleton<GlobalGameData>
{
    public static readonly string FIRST_TIME_USER = "firstTimeUser";
    public static readonly string GUEST_USER = "guestUser";
    public static readonly string UI_LANGUAGE = "uiLanguage";
    public static readonly string CONTENT_LANGUAGE = "contentLanguage";
    public static readonly string AVATAR_NAME = "avatarName";

    /// <summary>The session count starts eight hours after the Unix epoch.</summary>
    public static readonly DateTime SessionEpoch = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>This run's identifier: the device identifier, "/", and the milliseconds since <see cref="SessionEpoch"/>.</summary>
    public string SessionId { get; set; } = "";

    protected override bool RenameToClassName => true;

    public bool FirstTimeUser
    {
        get => Read(FIRST_TIME_USER, true);
        set => Saves.Save(FIRST_TIME_USER, value);
    }

    public bool Guest
    {
        get => Read(GUEST_USER, true);
        set => Saves.Save(GUEST_USER, value);
    }

    public string AvatarName
    {
        get => Read(AVATAR_NAME, "");
        set => Saves.Save(AVATAR_NAME, value ?? "");
    }

    /// <summary>The stored interface language; writing it also makes it the running language.</summary>
    public LanguageKey UiLanguage
    {
        get => StoredLanguage(UI_LANGUAGE);
        set
        {
            Saves.Save(UI_LANGUAGE, value);
            LocalizationManager.MakeRunning(value);
        }
    }

    /// <summary>The stored content language; writing it also makes it the running language.</summary>
    public LanguageKey ContentLanguage
    {
        get => StoredLanguage(CONTENT_LANGUAGE);
        set
        {
            Saves.Save(CONTENT_LANGUAGE, value);
            LocalizationManager.MakeRunning(value);
        }
    }

    public static string MakeSessionId(string deviceId, DateTime utcNow)
    {
        var elapsed = (utcNow - SessionEpoch).TotalMilliseconds;
        var milliseconds = elapsed <= 0 ? 0UL : (ulong)Math.Floor(elapsed);
        return deviceId + "/" + milliseconds.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsDuplicate) return;
        SessionId = MakeSessionId(GameEngine.Current.DeviceId, DateTime.UtcNow);
    }

    protected override void OnStart()
    {
        var saves = Saves;
        if (!saves.Exists(FIRST_TIME_USER)) FirstTimeUser = true;
        if (!saves.Exists(GUEST_USER)) Guest = true;
        if (!saves.Exists(CONTENT_LANGUAGE)) DetectLanguage();
    }

    private void DetectLanguage()
    {
        Rest.Send<LocaleTrack>(RequestsProvider.Get(RequestType.DetectLanguage), answer =>
        {
            var key = LocalizationManager.KeyByStringCode(answer.Language);
            UiLanguage = key;
            ContentLanguage = key;
        });
    }

    private static SaveGameStore Saves => GameEngine.Current.Saves;

    /// <summary>A stored setting; its default when none is stored or the stored one is unreadable (then kept aside).</summary>
    internal static T Read<T>(string key, T defaultValue)
    {
        try
        {
            return Saves.Load(key, defaultValue);
        }
        catch (SaveDataException)
        {
            return defaultValue;
        }
    }

    /// <summary>A stored language setting; Hebrew when none (or no known language) is stored.</summary>
    public static LanguageKey StoredLanguage(string key)
    {
        var language = Read(key, LanguageKey.Hebrew);
        return Enum.IsDefined(language) ? language : LanguageKey.Hebrew;
    }
}
