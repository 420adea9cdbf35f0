/*
 * Mutable data for one achievement, keeping its definition (id, texts, images, sound, target)
 * beside the running state that AchievementManager changes and saves.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Borvi.Engine.Assets;
using Borvi.Engine.Timing;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Achievements;

/// <summary>One achievement: unlocked at once (simple) or when its progress reaches the target.</summary>
public class Achievement
{
    public string achievementID = "";
    public AchievementTypes achievementType = AchievementTypes.Simple;
    public bool hiddenAchievement;
    public string title = "";
    public string description = "";
    public int points;
    public Sprite? lockedImage;
    public Sprite? unlockedImage;
    public AudioClip? unlockedSound;
    public int progressTarget;
    public int progressCurrent;
    public bool unlockedStatus;

    /// <summary>
    /// Shallow copy: progress and unlocked state become independent of the source, while the images
    /// and sound remain shared references.
    /// </summary>
    public Achievement Copy() => (Achievement)MemberwiseClone();
}
