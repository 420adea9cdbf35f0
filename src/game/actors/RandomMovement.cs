using System.Numerics;
using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>Jitters its object about in the plane while switched on (a buzzing bee, a shaking leaf).</summary>
public class RandomMovement : Component, IEnableDisable
{
    public float speed = 0.5f;
    public float amount = 0.5f;

    [NotAuthored] public bool _enabled;

    public void SetEnabled() => _enabled = true;
    public void SetDisabled() => _enabled = false;
    public bool IsEnabled() => _enabled;

    protected override void OnUpdate()
    {
        if (!_enabled) return;
        var p = Transform.Position;
        var to = new Vector3(p.X + GameRandom.Range(-amount, amount), p.Y + GameRandom.Range(-amount, amount), p.Z);
        Transform.Position = Vector3.Lerp(p, to, speed * GameEngine.Current.Time.DeltaTime);
    }
}
