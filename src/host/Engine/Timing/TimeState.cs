using Borvi.Engine.Core;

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

/// <summary>Static access to the running engine's time.</summary>
public static class Time
{
    private static TimeState S => GameEngine.Current.Time;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime => S.FixedDeltaTime;
    public static float Now => S.Time;
    public static float UnscaledNow => S.UnscaledTime;
    public static long FrameCount => S.FrameCount;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
}
