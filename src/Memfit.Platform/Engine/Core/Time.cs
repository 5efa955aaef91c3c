using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.Core;

/// <summary>
/// The frame clock. The host advances it once per frame by the frame's duration, clamped to
/// <see cref="MaxDeltaTime"/> so that a stall does not fire a burst of timer steps. Game time
/// is the sum of the clamped frame times; every routine, invocation and animator reads it.
/// </summary>
public static class Time
{
    /// <summary>The longest frame time the clock accepts, in seconds.</summary>
    public const float MaxDeltaTime = 0.1f;

    /// <summary>This frame's duration in seconds, clamped to [0, <see cref="MaxDeltaTime"/>].</summary>
    public static float DeltaTime => GameHost.Require().World.Clock.DeltaTime;

    /// <summary>The frame's duration as measured, before clamping.</summary>
    public static float UnclampedDeltaTime => GameHost.Require().World.Clock.UnclampedDeltaTime;

    /// <summary>Game time in seconds since the host started.</summary>
    public static float GameTime => (float)GameHost.Require().World.Clock.Now;

    public static double GameTimeAsDouble => GameHost.Require().World.Clock.Now;

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public static int FrameCount => GameHost.Require().World.Clock.FrameCount;
}

internal sealed class FrameClock
{
    public double Now { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnclampedDeltaTime { get; private set; }

    public int FrameCount { get; private set; }

    public void Advance(float dt)
    {
        UnclampedDeltaTime = dt;
        DeltaTime = float.IsFinite(dt) ? Math.Clamp(dt, 0f, Time.MaxDeltaTime) : 0f;
        Now += DeltaTime;
        FrameCount++;
    }
}
