namespace Borvi.Engine.Tweens;

/// <summary>What a tween calls on its way; made only for a tween given a callback.</summary>
internal sealed class TweenCallbacks
{
    public Action? Start;
    public Action? Update;
    public Action? StepComplete;
    public Action? Complete;
    public Action? Kill;
}
