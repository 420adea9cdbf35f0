using System.Text.Json.Nodes;
using REST;

namespace DTOs;

/// <summary>A user's profile: the registration body, and part of the registered user as received.</summary>
public sealed class UserProfileData : IDataTransferObject
{
    public string? name;
    public string? grade;
    public string? deviceID;
    public string? devicePlatform;
    public string? appLanguage;

    /// <summary>A profile in the current content language.</summary>
    public UserProfileData() : this(CurrentContentLanguage()) { }

    public UserProfileData(LanguageKey contentLanguage) => appLanguage = contentLanguage.ToString();

    public void Unpack(JsonNode? json)
    {
        var obj = DTOUtils.RequireObject(json);
        name = DTOUtils.RequireText(obj, "name");
        grade = DTOUtils.RequireText(obj, "grade");
        deviceID = DTOUtils.RequireText(obj, "deviceID");
        devicePlatform = DTOUtils.RequireText(obj, "devicePlatform");
        appLanguage = DTOUtils.RequireText(obj, "appLanguage");
    }

    /// <summary>The five members in order; a field with no value is JSON null.</summary>
    public JsonObject AsJsonObject() => new()
    {
        ["name"] = name,
        ["grade"] = grade,
        ["deviceID"] = deviceID,
        ["devicePlatform"] = devicePlatform,
        ["appLanguage"] = appLanguage,
    };

    private static LanguageKey CurrentContentLanguage() => BorviGame.LocalizationManager.CurrentContentLanguage;
}
