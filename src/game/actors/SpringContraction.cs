using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Engine.Rendering;

namespace BorviGame;

/// <summary>
/// The moving part of a spring (its parent is the spring): a touch by the player squashes the spring and
/// stretches this part, then lets both go back, once per touch; touches while it plays are ignored.
/// </summary>
public class SpringContraction : Component
{
    public float actionTime = 0.35f;

    [NotAuthored] public Transform? spring;
    [NotAuthored] public float boundX;
    [NotAuthored] public float posY;
    [NotAuthored] public float offsetY;
    [NotAuthored] public float shapePosY;
    [NotAuthored] public bool playing;
    [NotAuthored] public bool contraction;
    [NotAuthored] public float time;

    protected override void OnStart()
    {
        spring = Transform.Parent;
        var picture = spring?.GameObject.GetComponent<SpriteRenderer>()?.sprite;
        var size = picture is null ? Vector2.Zero : new Vector2(picture.Rect.Width, picture.Rect.Height) / picture.PixelsPerUnit;
        boundX = size.X / 2f;
        posY = spring?.LocalPosition.Y ?? 0f;
        offsetY = size.Y / 4f;
        shapePosY = Transform.LocalPosition.Y;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (Bodies.HasTag(collision.OtherCollider, PlatformKit.PlayerTag)) Squash();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (Bodies.HasTag(other, PlatformKit.PlayerTag)) Squash();
    }

    private void Squash()
    {
        if (playing) return;
        playing = true;
        contraction = true;
        time = 0f;
    }

    protected override void OnUpdate()
    {
        if (!playing) return;
        if (contraction)
        {
            if (time < actionTime) Step(1f, 0.8f, 1f, 1.2f);
            else { Pose(1f, 0.8f, 1f, 1.2f, 1f); contraction = false; time = 0f; }
        }
        else if (time < actionTime) Step(0.8f, 1f, 1.2f, 1f);
        else { Pose(0.8f, 1f, 1.2f, 1f, 1f); playing = false; } // ends exactly at rest
    }

    private void Step(float springFrom, float springTo, float partFrom, float partTo)
    {
        Pose(springFrom, springTo, partFrom, partTo, Math.Clamp(actionTime <= 0f ? 1f : time / actionTime, 0f, 1f));
        time += GameEngine.Current.Time.DeltaTime;
    }

    /// <summary>The spring and this part at fraction <paramref name="t"/> of a phase (scales interpolated linearly).</summary>
    private void Pose(float springFrom, float springTo, float partFrom, float partTo, float t)
    {
        var springScale = springFrom + (springTo - springFrom) * t;
        if (spring is not null)
        {
            spring.LocalScale = new Vector3(1f, springScale, 1f);
            spring.LocalPosition = new Vector3(-boundX, posY + offsetY * (1f - springScale), spring.LocalPosition.Z);
            var own = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(own.X, shapePosY - (spring.LocalPosition.Y - posY), own.Z);
        }
        Transform.LocalScale = new Vector3(1f, partFrom + (partTo - partFrom) * t, 1f);
    }
}
