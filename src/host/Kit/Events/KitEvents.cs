using Borvi.Engine.Core;

namespace Borvi.Kit.Events;

/// <summary>A game-wide happening of the kit; run controls know it by the name of its type (e.g. "LevelEnd").</summary>
public readonly record struct KitEvent(KitEventType EventType, GameObject? Originator = null) : INamedEvent
{
    public string EventName => EventType.ToString();

    public static void Trigger(KitEventType eventType, GameObject? originator = null) =>
        EventBus.Trigger(new KitEvent(eventType, originator));
}

/// <summary>How a <see cref="PointsEvent"/> changes the score.</summary>
public enum PointsMethod
{
    Add,
    Set,
}

/// <summary>Asks the game manager to add to or set the points.</summary>
public readonly record struct PointsEvent(PointsMethod Method, int Points)
{
    public static void Trigger(PointsMethod method, int points) => EventBus.Trigger(new PointsEvent(method, points));
}
