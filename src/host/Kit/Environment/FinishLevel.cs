using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Characters;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Environment;

/// <summary>The goal: a player entering its trigger area ends the level (and goes to the next one when named).</summary>
public class FinishLevel : Component
{
    /// <summary>The scene to go to; empty only raises the level-end event.</summary>
    public string levelName = "";
    /// <summary>Whether the player stops moving at the goal.</summary>
    public bool freezeCharacter = true;

    private bool _done;

    public override void OnTriggerEnter(Collider other)
    {
        if (_done || other.GetComponentInParent<Character>() is not { IsPlayer: true } player) return;
        _done = true;
        if (freezeCharacter) player.Freeze();
        GoToNextLevel();
    }

    public virtual void GoToNextLevel()
    {
        if (LevelManager.Instance is { } manager) manager.GotoLevel(levelName);
        else LevelManager.EndLevel(levelName);
    }
}
