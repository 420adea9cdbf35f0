using System.Text.Json.Nodes;
using REST;

namespace DTOs;

/// <summary>A registered user as the server answers.</summary>
public sealed class UserInfo : IDataTransferObject
{
    public string? Id;
    public UserProfileData? ProfileData;

    public void Unpack(JsonNode? json)
    {
        var obj = DTOUtils.RequireObject(json);
        Id = DTOUtils.RequireText(obj, "_id");
        if (!obj.ContainsKey("profileData")) throw new DtoFormatException(obj.GetPath() + ".profileData", "required member is missing");
        // Every field is read from the member, so the language the constructor picks does not matter.
        var profile = new UserProfileData(LanguageKey.Hebrew);
        profile.Unpack(obj["profileData"]);
        ProfileData = profile;
    }
}
