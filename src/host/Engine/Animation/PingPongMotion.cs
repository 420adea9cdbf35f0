using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.Animation;

/// <summary>Moves its object back and forth between where it starts and that point plus an offset, easing at the ends.</summary>
public sealed class PingPongMotion : Component
{
    public Vector3 offset = new(4, 0, 0);
    /// <summary>Seconds for a full trip there and back.</summary>
    public float period = 4f;
    /// <summary>Turn the sprite renderers on the object to face the way it moves.</summary>
    public bool faceMovement = true;

    private Vector3 _start;
    private float _time;

    protected override void OnStart() => _start = Transform.Position;

    protected override void OnUpdate()
    {
        if (period <= 0) return;
        _time += GameEngine.Current.Time.DeltaTime;
        var phase = (1f - MathF.Cos(_time / period * 2f * MathF.PI)) / 2f;
        var before = Transform.Position;
        Transform.Position = _start + offset * phase;
        if (!faceMovement) return;
        var dx = Transform.Position.X - before.X;
        if (MathF.Abs(dx) < 1e-5f) return;
        foreach (var r in GameObject.GetComponents<Rendering.SpriteRenderer>()) r.flipX = dx < 0;
    }
}
