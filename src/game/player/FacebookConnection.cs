using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>
/// The social network SDK's app events (here the local stand-in, <see cref="Borvi.Engine.Social.AppEventLog"/>): events
/// logged before the SDK is ready wait in <see cref="preInitMessages"/> and follow, in order, after its initialisation
/// and the app's activation.
/// </summary>
public class FacebookConnection : PersistentSingleton<FacebookConnection>
{
    public readonly Queue<FacebookEventLogRecord> preInitMessages = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsDuplicate) return;
        var sdk = GameEngine.Current.AppEvents;
        if (sdk.IsInitialized)
        {
            ActivateApp();
            return;
        }
        GameEngine.Current.Log.Info("Initializing FB SDK");
        sdk.Init(InitCallback, OnHideUnity);
    }

    /// <summary>Logs the app event now, or keeps it until the SDK is ready; nothing while analytics are off.</summary>
    public static void LogEvent(string logEvent, float? valueToSum, Dictionary<string, object?> parameters)
    {
        if (Instance is not { } connection || !AnalyticsSettings.Enabled) return;
        var record = new FacebookEventLogRecord(logEvent, valueToSum, parameters);
        if (GameEngine.Current.AppEvents.IsInitialized) record.Log();
        else connection.preInitMessages.Enqueue(record);
    }

    public void InitCallback()
    {
        ActivateApp();
        while (preInitMessages.TryDequeue(out var record))
            if (AnalyticsSettings.Enabled) record.Log();
    }

    /// <summary>Forgets the events still waiting (analytics turned off).</summary>
    public void DropWaiting() => preInitMessages.Clear();

    private static void ActivateApp()
    {
        if (AnalyticsSettings.Enabled) GameEngine.Current.AppEvents.ActivateApp();
    }

    private static void OnHideUnity(bool isGameShown)
    {
        if (isGameShown) ActivateApp();
    }
}
