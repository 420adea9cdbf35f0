/*
 * Follows a particle system from its opening burst through steady emission to the death of its
 * last particle, and checks that the renderer draws one sprite per live particle.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Particles;
using Borvi.Engine.Rendering;

namespace Borvi.Engine.Tests.Particles;

public class ParticleTests
{
    [Fact]
    public void PlayingBurstsThenEmitsAtItsRateUntilItsDurationAndParticlesDieAfterTheirLifetime()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 3, HeadlessDeltaTime = 0.1f });
        new GameObject("cam").AddComponent<Camera>();
        var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
        ps.burst = 5;
        ps.rate = 10;
        ps.duration = 0.5f;
        ps.lifetime = 1f;
        engine.StepFrames(1);

        ps.Play();
        Assert.Equal(5, ps.Particles.Count);
        engine.StepFrames(5); // 0.5 s at 10 a second
        Assert.False(ps.IsPlaying);
        // 5 from the burst plus 0.5 s at 10 a second makes 10; none has yet reached its 1 s
        // lifetime.
        Assert.Equal(10, ps.Particles.Count);
        var backend = new HeadlessDrawBackend();
        new SceneRenderer().Draw(engine, backend);
        Assert.Equal(10, backend.Sprites.Count());

        // Eleven frames are 1.1 s, enough to outlast even the last particle emitted.
        engine.StepFrames(11);
        Assert.Empty(ps.Particles);
        Assert.False(ps.IsAlive);
    }
}
