using Borvi.Engine.Core;

namespace Borvi.Engine.Timing;

/// <summary>What a routine can wait on.</summary>
public abstract class Wait
{
    /// <summary>Called once per frame; answers true when the routine may go on.</summary>
    internal abstract bool IsDone(TimeState time);
    internal virtual void Begin(TimeState time) { }
}

/// <summary>Waits a number of scaled seconds (stopped while time scale is 0).</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    private float _until;
    public float Seconds { get; } = seconds;
    internal override void Begin(TimeState time) => _until = time.Time + Seconds;
    internal override bool IsDone(TimeState time) => time.Time >= _until - 1e-6f;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    private float _until;
    public float Seconds { get; } = seconds;
    internal override void Begin(TimeState time) => _until = time.UnscaledTime + Seconds;
    internal override bool IsDone(TimeState time) => time.UnscaledTime >= _until - 1e-6f;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override bool IsDone(TimeState time) => condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    internal override bool IsDone(TimeState time) => !condition();
}

/// <summary>Waits a number of frames (1 is the same as yielding null).</summary>
public sealed class WaitFrames(int frames) : Wait
{
    private long _until;
    internal override void Begin(TimeState time) => _until = time.FrameCount + frames;
    internal override bool IsDone(TimeState time) => time.FrameCount >= _until;
}
