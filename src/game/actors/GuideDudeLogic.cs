using System.Collections;
using Borvi.Engine.Animation;
using Borvi.Engine.Core;
using Borvi.Engine.Timing;

namespace BorviGame;

/// <summary>The guide who fades in, rests, speaks and alerts (driven by its animation bools); the tutorial sends it away.</summary>
public class GuideDudeLogic : SceneSingleton<GuideDudeLogic>
{
    public const float PulseSeconds = 0.2f;

    [NotAuthored] public Animator? animator;

    protected override void OnStart() => animator = GetComponent<Animator>();

    private void Set(string name, bool value) => (animator ?? GetComponent<Animator>())?.SetBool(name, value);

    public void ShowGuide()
    {
        Set("FadeIn", true);
        Set("FadeOut", false);
    }

    public void FadeAway()
    {
        Set("FadeIn", false);
        Set("FadeOut", true);
        Set("Rest", false);
        Set("Speak", false);
        Set("Alert", false);
    }

    public void Rest()
    {
        Set("FadeIn", false);
        Set("FadeOut", false);
        Set("Rest", true);
    }

    public void Speak()
    {
        Set("FadeIn", false);
        Set("FadeOut", false);
        Set("Rest", false);
        Pulse("Speak");
    }

    public void Alert()
    {
        Set("FadeIn", false);
        Set("FadeOut", false);
        Set("Rest", false);
        Pulse("Alert");
    }

    // Each call has its own reset, so a second call within the pulse does not make the first one longer.
    private void Pulse(string name)
    {
        Set(name, true);
        StartRoutine(Reset(name));
    }

    private IEnumerator Reset(string name)
    {
        yield return new WaitSeconds(PulseSeconds);
        Set(name, false);
    }
}
