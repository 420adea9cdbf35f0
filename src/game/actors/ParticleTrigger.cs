using Borvi.Engine.Core;
using Borvi.Engine.Particles;

namespace BorviGame;

/// <summary>Starts its particle system when called (from a scene graph, a button or an animation event).</summary>
public class ParticleTrigger : Component
{
    private ParticleSystem? _particles;

    protected override void OnStart() => _particles = GetComponent<ParticleSystem>();

    public void startParticles() => (_particles ?? GetComponent<ParticleSystem>())?.Play();
}
