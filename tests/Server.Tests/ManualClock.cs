/*
 * Gives tests a time source that stands still until Advance is called. Wall time and timestamps
 * come from the same field at tick frequency, so both show the same elapsed time: two seconds add
 * 20,000,000 timestamp units.
 */
using System.Text;
using System.Text.Json.Nodes;
using Borvi.Server.Content;
using Borvi.Server.Security;

namespace Borvi.Server.Tests;

/// <summary>A clock that moves only when told to.</summary>
sealed class ManualClock : TimeProvider
{
    DateTimeOffset _now = new(2026, 3, 1, 8, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public override long GetTimestamp() => _now.UtcTicks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public void Advance(TimeSpan by) => _now += by;
}
