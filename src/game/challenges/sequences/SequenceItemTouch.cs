using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Engine.Physics;
using Borvi.Engine.Rendering;
using Borvi.Engine.Tweens;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>
/// Lets the player pick a pickable item by touching it (a block hit from below), or by clicking it with the mouse.
/// A right pick sends the item away; a wrong one makes it wobble. One touch is one pick: the player must leave
/// the item before it counts again.
/// </summary>
public class SequenceItemTouch : Component
{
    public const float WobbleSeconds = 0.4f;

    public SequenceManager? sequenceManager;
    public RewardAndDamage? rewardAndDamage;

    private SequenceItem? _item;
    private bool _touching;
    private Tween? _wobble;

    protected override void OnCreated() => _item = GetComponent<SequenceItem>();

    public override void OnTriggerEnter(Collider other) => Touch(other);

    // A player already overlapping the item when it slides in picks it too.
    public override void OnTriggerStay(Collider other) => Touch(other);

    public override void OnTriggerExit(Collider other)
    {
        if (PlatformKit.IsPlayer(other.GameObject)) _touching = false;
    }

    protected override void OnUpdate()
    {
        if (!GameInput.GetButtonDown(InputControls.Click) || GameInput.Pointer is not { } pointer) return;
        if (Camera.Main is not { } camera || GetComponent<Collider>() is not { } collider) return;
        var screen = Canvas.ScreenSize;
        var at = camera.ScreenToWorld(pointer, (int)screen.X, (int)screen.Y);
        var bounds = collider.Bounds;
        if (at.X >= bounds.Min.X && at.X <= bounds.Max.X && at.Y >= bounds.Min.Y && at.Y <= bounds.Max.Y) Pick();
    }

    private void Touch(Collider other)
    {
        if (_touching || !PlatformKit.IsPlayer(other.GameObject)) return;
        _touching = true;
        Pick();
    }

    private void Pick()
    {
        var manager = sequenceManager ?? SequenceManager.Instance;
        if (_item is null || manager is null || !manager.IsSequenceRunning || string.IsNullOrEmpty(_item.GetSet().GetID())) return;
        if (manager.ValidateSet(_item.GetSet()))
        {
            rewardAndDamage?.ApplyReward();
            _item.Hide();
            return;
        }
        rewardAndDamage?.ApplyDamage();
        Wobble();
    }

    private void Wobble()
    {
        _wobble?.Kill(complete: true);
        var seq = Tween.Sequence();
        var start = Transform.Rotation;
        seq.Append(Transform.RotateTo(start + 12f, WobbleSeconds / 4f));
        seq.Append(Transform.RotateTo(start - 12f, WobbleSeconds / 2f));
        seq.Append(Transform.RotateTo(start, WobbleSeconds / 4f));
        _wobble = seq;
    }
}
