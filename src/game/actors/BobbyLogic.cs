/*
 * Hides, shows and moves a companion on calls from outside. Creation records the position and then
 * hides it; visibility is switched on the renderers, so the object itself is not deactivated.
 * RestorePosition jumps back to the last saved position.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Logic;
using Borvi.Engine.Rendering;
using Borvi.Engine.Tweens;

namespace BorviGame;

/// <summary>A companion who starts hidden at its place, shows up, flies about and wakes up (its scene graph and animation events call it).</summary>
public class BobbyLogic : Component, IRestorePosition, IEnableDisable
{
    public Transform? letter;
    public string onWakeUpCompleteEvent = "wakeUpComplete";

    [NotAuthored] public Vector3 initialPosition;
    [NotAuthored] public bool _enabled = true;
    private MeshRenderer? _mesh;
    private SpriteRenderer? _sprite;

    protected override void OnCreated()
    {
        _mesh = GetComponent<MeshRenderer>();
        // Inactive children are searched too, so a picture switched off in the scene is still
        // found.
        _sprite = GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        SavePosition();
        SetDisabled();
    }

    public void SavePosition() => initialPosition = Transform.Position;

    public void RestorePosition() => Transform.Position = initialPosition;

    public Vector3 GetInitialPosition() => initialPosition;

    public void SetEnabled() => Show(true);

    public void SetDisabled() => Show(false);

    public bool IsEnabled() => _enabled;

    private void Show(bool on)
    {
        if (_mesh is not null) _mesh.Enabled = on;
        if (_sprite is not null) _sprite.Enabled = on;
        _enabled = on;
    }

    /// <summary>
    /// The rise is relative to where it is now: y = 2 at height 3 ends at 5.
    /// </summary>
    public void FlyUp(float y, float delay) => Transform.MoveTo(Transform.Position + new Vector3(0f, y, 0f), delay);

    public void FlyTo(Vector3 target, float delay) => Transform.MoveTo(target, delay);

    public void OnWakeUpComplete() => CustomEvent.Trigger(GameObject, onWakeUpCompleteEvent);
}
