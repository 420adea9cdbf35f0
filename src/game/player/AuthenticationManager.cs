using Borvi.Engine.Core;
using DTOs;
using REST;

namespace BorviGame;

/// <summary>
/// Registers this device's child as an anonymous guest with the content server the first time, and keeps the
/// server's user identifier in the player profile ("user_id"); every later run of that profile reuses it.
/// </summary>
public class AuthenticationManager : SceneSingleton<AuthenticationManager>
{
    public const string USER_ID = "user_id";
    public const string RegisterPath = "/users/register";

    /// <summary>The stored user identifier; none before the first successful registration.</summary>
    public static string? GetUserID() => PreferencesManager.Get(USER_ID);

    protected override void OnCreated()
    {
        base.OnCreated();
        LoggerHelper.LogMessage("current user:" + GetUserID());
        if (GetUserID() is null) RegisterUser();
    }

    public void RegisterUser()
    {
        var engine = GameEngine.Current;
        var profile = new UserProfileData
        {
            name = "guest",
            grade = "?",
            deviceID = engine.DeviceId,
            devicePlatform = HostPlatforms.Current.ToString(),
        };
        var request = RequestsProvider.CreatePostRequest(RegisterPath);
        request.SetBody(profile.AsJsonObject());
        Rest.Send<UserInfo>(request, user =>
        {
            LoggerHelper.LogMessage("server: registered user");
            LoggerHelper.LogMessage("register user");
            LoggerHelper.LogMessage(user.Id ?? "");
            PreferencesManager.Set(USER_ID, user.Id);
        }, error =>
        {
            LoggerHelper.LogMessage("server: was not able to create user profile. stopping.");
            engine.Log.Error("Error while registering user:" + Environment.NewLine + error);
        });
    }
}
