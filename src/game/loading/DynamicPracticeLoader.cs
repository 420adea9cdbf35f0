using Borvi.Engine.Core;
using Misc;

namespace BorviGame;

/// <summary>
/// Builds the practice level's middle: one of its interchangeable filler pieces, picked at random and placed at
/// the filler origin, with the level's end piece attached where the filler says.
/// </summary>
public class DynamicPracticeLoader : Component
{
    [Authored] private Transform? fillerOrigin;
    [Authored] private DynamicPracticeTail? tail;
    [Authored] private List<GameObject> levelFillers = new();

    private GameObject? filler;

    /// <summary>The piece made this time.</summary>
    public GameObject? Filler => filler;

    /// <summary>Sets the authored parts (for levels built in code).</summary>
    public void Configure(Transform? origin, DynamicPracticeTail? end, IEnumerable<GameObject> fillers)
    {
        fillerOrigin = origin;
        tail = end;
        levelFillers = fillers.ToList();
    }

    protected override void OnStart()
    {
        if (levelFillers.Count == 0)
        {
            GameEngine.Current.Log.Warning($"DynamicPracticeLoader on '{Name}' has no filler pieces; the practice level keeps only its fixed parts.");
            return;
        }
        var template = levelFillers.RandomItem();
        filler = GameObject.Instantiate(template, fillerOrigin ?? Transform);
        filler.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var origin = filler.GetComponentInChildren<DynamicPracticeTailOrigin>(includeInactive: true);
        if (origin is null)
        {
            GameEngine.Current.Log.Error("There is no tail origin in loaded practice filler!!!");
            return;
        }
        tail?.SetOrigin(origin);
    }
}
