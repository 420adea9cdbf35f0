/*
 * Reacts to unlock events by playing the achievement's sound and showing a temporary item under
 * this object. It listens on the event bus only between activation and deactivation. Each event
 * starts its own routine, so achievements unlocked close together are shown at the same time
 * rather than queued.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Timing;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Achievements;

/// <summary>Shows each unlocked achievement for a while: a copy of the display item, faded in and out.</summary>
public class AchievementDisplayer : Component
{
    public GameObject? achievementDisplayItem;
    public float achievementFadeDuration = 0.2f;
    public float achievementDisplayDuration = 5f;

    protected override void OnActivated() => EventBus.AddListener<AchievementUnlockedEvent>(OnUnlocked);
    protected override void OnDeactivated() => EventBus.RemoveListener<AchievementUnlockedEvent>(OnUnlocked);

    private void OnUnlocked(AchievementUnlockedEvent e) => StartRoutine(DisplayAchievement(e.Achievement));

    protected virtual IEnumerator DisplayAchievement(Achievement achievement)
    {
        if (achievement.unlockedSound is not null) SoundManager.Instance?.PlaySound(achievement.unlockedSound, Transform.Position);
        // Checked after the sound, so an achievement is still heard when no display item is set.
        if (achievementDisplayItem is null) yield break;
        var item = GameObject.Instantiate(achievementDisplayItem, Transform);
        if (item.GetComponentInChildren<Borvi.Engine.Text.TextLabel>() is { } label) label.text = achievement.title;
        // Both fades count towards the item's lifetime: 0.2 + 5 + 0.2 = 5.4 seconds with the
        // defaults.
        yield return new WaitRealSeconds(achievementFadeDuration + achievementDisplayDuration + achievementFadeDuration);
        GameObject.Destroy(item);
    }
}
