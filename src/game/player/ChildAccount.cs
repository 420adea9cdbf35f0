using Borvi.Engine.Core;
using DTOs;
using REST;

namespace BorviGame;

/// <summary>
/// "Forget this child", for the settings screen: asks the content server to delete the child's profile and every
/// analytics event stamped with it, then forgets the user identifier and the events still waiting on this
/// computer, so nothing more is sent under it. The next registration makes a new, unrelated user.
/// </summary>
public static class ChildAccount
{
    /// <summary>
    /// Runs <paramref name="done"/> once the server has forgotten the child (also when it never knew them), or
    /// <paramref name="failed"/> with the reason when it could not be reached or refused; then nothing local changes
    /// and the call can be repeated.
    /// </summary>
    public static void ForgetThisChild(Action? done, Action<string>? failed)
    {
        var engine = GameEngine.Current;
        if (AuthenticationManager.GetUserID() is not { } id)
        {
            ForgetLocally(engine);
            done?.Invoke();
            return;
        }
        var request = RequestsProvider.CreateDeleteRequest(AgeScreen.ProfilePath + Uri.EscapeDataString(id));
        string? error = null;
        request.Finished += () =>
        {
            // Nothing stored under the identifier means it is forgotten already.
            if (error is null || request.ResponseCode == 404)
            {
                ForgetLocally(engine);
                done?.Invoke();
            }
            else failed?.Invoke(request.NetworkFailed ? "The content server could not be reached." : error);
        };
        Rest.Send<EmptyDto>(request, null, e => error = e);
    }

    private static void ForgetLocally(GameEngine engine)
    {
        PreferencesManager.Clear(AuthenticationManager.USER_ID);
        AnalyticsOutbox.For(engine).Clear();
        FacebookConnection.Instance?.DropWaiting();
        // The app-event log is kept on this computer only, but it carries the identifier too.
        engine.AppEvents.DeleteFiles();
    }
}
