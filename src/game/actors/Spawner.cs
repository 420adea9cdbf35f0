/*
 * Runs a timed routine that copies a template to the origin's position and rotation, or to its own
 * when no origin is set. StartSpawner resets the count and the list before it launches Spawn.
 * GetInstances hands out the list itself, which grows as copies appear.
 */
using System.Collections;
using Borvi.Engine.Core;
using Borvi.Engine.Timing;

namespace BorviGame;

/// <summary>Makes copies of a template at a point, one every so often, up to a limit per start.</summary>
public class Spawner : Component
{
    public GameObject? target;
    public Transform? origin;
    public float startAfter;
    public float interval = 3f;
    public int limit = 3;
    public bool autoStart;

    [NotAuthored] public int _instanceCounter;
    [NotAuthored] public List<GameObject> _instanceList = new();

    protected override void OnStart()
    {
        if (autoStart) StartSpawner();
    }

    public void StartSpawner()
    {
        _instanceCounter = 0;
        _instanceList = new List<GameObject>();
        StartRoutine(Spawn());
    }

    public List<GameObject> GetInstances() => _instanceList;

    private IEnumerator Spawn()
    {
        yield return new WaitSeconds(startAfter);
        while (_instanceCounter < limit)
        {
            if (target is not null)
            {
                var copy = GameObject.Instantiate(target);
                var from = origin ?? Transform;
                copy.Transform.Position = from.Position;
                copy.Transform.Rotation = from.Rotation;
                copy.SetActive(true);
                _instanceList.Add(copy);
            }
            yield return new WaitSeconds(interval);
            // Counts rounds, not copies, so the loop also ends without a target. With startAfter
            // 0, interval 3 and limit 3, copies come at about 0, 3 and 6 seconds and the routine
            // ends at 9.
            _instanceCounter++;
        }
    }
}
