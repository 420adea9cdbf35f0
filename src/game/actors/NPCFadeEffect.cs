using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>A defeated NPC flying off to a corner of the screen, then gone.</summary>
public class NPCFadeEffect : Component
{
    public float x_offset = 0.9f;
    public float y_offset = 0.9f;
    public float movementSpeed = 3f;
    public float dismissTrigger = 0.5f;

    [NotAuthored] public bool _transformEnabled;

    protected override void OnStart() => _transformEnabled = true;

    protected override void OnUpdate()
    {
        if (!_transformEnabled || !ScreenCornerFlight.Step(Transform, x_offset, y_offset, movementSpeed, dismissTrigger)) return;
        _transformEnabled = false;
        GameObject.SetActive(false);
    }
}
