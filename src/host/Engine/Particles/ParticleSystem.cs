using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;

namespace Borvi.Engine.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Fraction => Lifetime <= 0 ? 1f : Age / Lifetime;
}

/// <summary>
/// A simple particle emitter: particles leave the object's position in a cone, fall with gravity, and
/// blend size and colour from start to end over their life. Plays a burst and/or a steady rate for a duration,
/// once or looping. Random draws come from the engine's seeded generator, so headless runs repeat.
/// </summary>
public sealed class ParticleSystem : Component
{
    public Sprite? sprite;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>Size in world units at birth and at death.</summary>
    public float startSize = 0.2f;
    public float endSize = 0.05f;
    public float lifetime = 1f;
    public float speed = 3f;
    /// <summary>Direction of emission in degrees (0 right, 90 up) and the cone's full width.</summary>
    public float direction = 90f;
    public float spread = 60f;
    /// <summary>World units per second squared, downwards.</summary>
    public float gravity = 5f;
    /// <summary>Particles per second while playing.</summary>
    public float rate;
    /// <summary>Particles emitted at once when play starts.</summary>
    public int burst = 20;
    /// <summary>Seconds of emission per play.</summary>
    public float duration = 0.5f;
    public bool loop;
    public bool playOnStart;
    public int maxParticles = 200;
    public string sortingLayer = "Effects";
    public int sortingOrder;

    private readonly List<Particle> _particles = new();
    private float _playTime;
    private float _emitDebt;

    public bool IsPlaying { get; private set; }
    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsAlive => IsPlaying || _particles.Count > 0;
    public IReadOnlyList<Particle> Particles => _particles;

    protected override void OnStart()
    {
        if (playOnStart) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0;
        _emitDebt = 0;
        Emit(burst);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _particles.Clear();
    }

    public void Emit(int count)
    {
        var random = GameEngine.Current.Random;
        var origin = Transform.Position;
        for (var i = 0; i < count && _particles.Count < maxParticles; i++)
        {
            var angle = (direction + random.Range(-spread / 2f, spread / 2f)) * MathF.PI / 180f;
            var s = speed * random.Range(0.6f, 1f);
            _particles.Add(new Particle
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(angle) * s, MathF.Sin(angle) * s),
                Lifetime = lifetime * random.Range(0.8f, 1f),
            });
        }
    }

    protected override void OnUpdate()
    {
        var dt = GameEngine.Current.Time.DeltaTime;
        if (IsPlaying)
        {
            _playTime += dt;
            _emitDebt += rate * dt;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            if (n > 0) Emit(n);
            if (_playTime >= duration)
            {
                if (loop) { _playTime = 0; Emit(burst); }
                else IsPlaying = false;
            }
        }
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles.RemoveAt(i); continue; }
            p.Velocity.Y -= gravity * dt;
            p.Position += new Vector3(p.Velocity * dt, 0);
            _particles[i] = p;
        }
    }

    public float SizeAt(in Particle p) => startSize + (endSize - startSize) * p.Fraction;
    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.Fraction);
}
