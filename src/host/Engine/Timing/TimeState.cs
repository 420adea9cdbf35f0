namespace Borvi.Engine.Timing;

/// <summary>Frame timing of one engine. Scaled time stops when <see cref="TimeScale"/> is 0.</summary>
public sealed class TimeState
{
    internal TimeState(float fixedDeltaTime) => FixedDeltaTime = fixedDeltaTime;

    /// <summary>Scaled duration of the current frame (or of the physics step while one runs).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; }
    /// <summary>Scaled seconds since start.</summary>
    public float Time { get; private set; }
    /// <summary>Real seconds since start.</summary>
    public float UnscaledTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Frames begun since start (the first frame is 1).</summary>
    public long FrameCount { get; private set; }
    internal bool InPhysicsStep { get; set; }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        FrameDeltaTime = realDelta * Math.Max(0f, TimeScale);
        Time += FrameDeltaTime;
        UnscaledTime += realDelta;
    }

    internal void EndFrame() { }
}
