using System.Collections;
using Borvi.Engine.Core;
using Borvi.Engine.Timing;

namespace BorviGame;

/// <summary>Shows the children of a container one after another, so a row of things appears in order.</summary>
public class EnableDisableChildren : Component
{
    public Transform? container;
    public bool startHidden;
    /// <summary>The wait after each child (fixed, whatever its name says).</summary>
    public float randomDelay = 0.5f;

    [NotAuthored] public List<GameObject> children = new();

    protected override void OnStart()
    {
        children = container is null ? new List<GameObject>() : container.Children.Select(c => c.GameObject).ToList();
        if (startHidden)
            foreach (var child in children) child.SetActive(false);
    }

    public void SetEnabled() => StartRoutine(ShowInTurn());

    private IEnumerator ShowInTurn()
    {
        foreach (var child in children)
        {
            child.SetActive(true);
            yield return new WaitSeconds(randomDelay);
        }
    }
}
