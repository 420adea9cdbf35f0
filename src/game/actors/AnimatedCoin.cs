using Borvi.Engine.Animation;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Events;
using Borvi.Kit.Items;

namespace BorviGame;

/// <summary>
/// A beetle coin: touched, it plays its pick animation and then flies to the counter's corner of the screen;
/// it counts (points, the beetle counter) when it arrives.
/// </summary>
public class AnimatedCoin : Coin
{
    public float x_offset = 0.9f;
    public float y_offset = 0.9f;
    public float movementSpeed = 3f;
    public float dismissTrigger = 0.5f;
    public string targetTag = PlatformKit.PlayerTag;
    public string CollectedEvent = "CoinCollected";
    public string CoinTriggerEvent = "CoinTriggered";

    [NotAuthored] public Animator? animator;
    [NotAuthored] public Rigidbody2D? rb2D;
    [NotAuthored] public bool _transformEnabled;
    [NotAuthored] public bool _transformCompleted;

    private GameObject? _picker;
    private bool _touched;

    protected override void Initialization()
    {
        base.Initialization();
        animator = GetComponent<Animator>();
        rb2D = GetComponent<Rigidbody2D>();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (_touched || !Bodies.HasTag(other, targetTag)) return;
        _touched = true;
        if (rb2D is not null) { GameObject.Destroy(rb2D); rb2D = null; }
        if (pickEffect is not null)
        {
            var fx = GameObject.Instantiate(pickEffect);
            fx.Transform.Position = Transform.Position;
            fx.Transform.Rotation = Transform.Rotation;
            pickEffect = null; // the kit's pick-up must not make it again
        }
        PlatformKit.FireAudioEvent(CoinTriggerEvent, Transform.Position);
        _picker = other.GetComponentInParent<Borvi.Kit.Characters.Character>()?.GameObject ?? Bodies.Of(other);
        if (animator is { Controller: not null }) animator.SetBool("Disabled", false);
        else TriggerSequence(); // no pick animation to wait for
    }

    /// <summary>Starts the flight (the pick animation's event).</summary>
    public void TriggerSequence() => _transformEnabled = true;

    protected override void OnUpdate()
    {
        if (!_transformEnabled || !ScreenCornerFlight.Step(Transform, x_offset, y_offset, movementSpeed, dismissTrigger)) return;
        _transformEnabled = false;
        _transformCompleted = true;
        if (_picker is not null) PickItem(_picker);
        EventBus.Trigger(new CoinEvent(CoinEventTypes.Collected));
        PlatformKit.FireAudioEvent(CollectedEvent, Transform.Position);
    }
}
