using Borvi.Engine.Core;
using DTOs;
using REST;

namespace BorviGame;

/// <summary>
/// The age screen: the first press of an age picture sends the age band and the content language to the child's
/// profile on the server and, without waiting for the answer, opens <see cref="nextScene"/>.
/// </summary>
public class AgeScreen : Component
{
    public const string ProfilePath = "/users/profile/";

    public string nextScene = "";
    public AgeAnalythicsTracker? ageTracker;

    protected override void OnCreated() => ageTracker?.AddListener(OnAgeChosen);

    protected override void OnDestroyed() => ageTracker?.RemoveListener(OnAgeChosen);

    private bool _chosen;

    private void OnAgeChosen(AgeValue _)
    {
        if (_chosen) return;
        _chosen = true;
        // The identifier is a server-made one of letters and digits; an absent one leaves the path bare.
        var request = RequestsProvider.CreatePutRequest(ProfilePath + Uri.EscapeDataString(AuthenticationManager.GetUserID() ?? ""));
        request.SetBody(new AgeTrackerDtoUpstream { Age = ageTracker!.AgeValue, Language = LocalizationManager.CurrentContentLanguage }.AsJsonObject());
        Rest.Send<EmptyDto>(request, _ => { });
        if (nextScene.Length > 0) GameEngine.Current.Scenes.LoadScene(nextScene);
    }
}
