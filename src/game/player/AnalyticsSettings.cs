using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>
/// Whether analytics run at all for the child playing (stored in the player profile; on until a parent turns it off).
/// Off, no event is sent, queued, stored or written to the app-event log, and what was waiting or logged is thrown away.
/// </summary>
public static class AnalyticsSettings
{
    public static readonly string ANALYTICS_ENABLED = "analyticsEnabled";

    public static bool Enabled
    {
        get => GameEngine.CurrentOrNull is not null && GlobalGameData.Read(ANALYTICS_ENABLED, true);
        set
        {
            var engine = GameEngine.Current;
            engine.Saves.Save(ANALYTICS_ENABLED, value);
            if (value) return;
            AnalyticsOutbox.For(engine).Clear();
            FacebookConnection.Instance?.DropWaiting();
            engine.AppEvents.DeleteFiles();
        }
    }
}
