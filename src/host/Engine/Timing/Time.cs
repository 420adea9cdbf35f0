/*
 * Forwards every access to the TimeState of the current engine, looked up anew each time; during a
 * physics step DeltaTime therefore reads as the fixed step.
 */
using Borvi.Engine.Core;

namespace Borvi.Engine.Timing;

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
