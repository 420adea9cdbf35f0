using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Achievements;

/// <summary>Holds a scene's achievement list and loads it (with the saved progress) when created.</summary>
public class AchievementRules : Component
{
    public List<Achievement> achievements = new();

    protected override void OnCreated()
    {
        AchievementManager.LoadAchievementList(achievements);
        AchievementManager.LoadSavedAchievements();
    }
}
