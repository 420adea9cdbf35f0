using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Desktop.Tests;

/// <summary>Posts the named message "Ready" and raises the custom event "Waved" on its third frame.</summary>
public sealed class Announcer : Component
{
    private int _frames;
    protected override void OnUpdate()
    {
        if (++_frames != 3) return;
        Engine.Messaging.Dispatcher.SendMessage("Ready");
        GameEngine.Current.ReportNamedEvent("Waved");
    }
}
