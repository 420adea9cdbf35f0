/*
 * Defines the achievement kinds and the unlock event, which carries the manager's own list entry,
 * not a copy, to its listeners.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Timing;
using Borvi.Kit.Events;

namespace Borvi.Kit.Achievements;

public enum AchievementTypes
{
    Simple,
    Progress,
}

public readonly record struct AchievementUnlockedEvent(Achievement Achievement)
{
    public static void Trigger(Achievement a) => EventBus.Trigger(new AchievementUnlockedEvent(a));
}
