/*
 * Compares the character's position with the level rectangle on each late update and passes a
 * crossed side's behavior, with a corrected position, to ApplyBoundsBehavior. Character and health
 * are looked up once at start, and either may be missing. Without health, a killing side
 * deactivates the object instead.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Kit.Characters;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Environment;

/// <summary>Keeps a character inside the level manager's bounds, or kills it when it leaves through a killing side.</summary>
public class CharacterLevelBounds : Component
{
    public enum BoundsBehavior
    {
        Nothing,
        Constrain,
        Kill,
    }

    public BoundsBehavior top = BoundsBehavior.Nothing;
    public BoundsBehavior bottom = BoundsBehavior.Kill;
    public BoundsBehavior left = BoundsBehavior.Constrain;
    public BoundsBehavior right = BoundsBehavior.Constrain;

    protected Character? _character;
    protected Health? _health;

    protected override void OnStart()
    {
        _character = GetComponent<Character>();
        _health = GetComponent<Health>();
    }

    protected override void OnLateUpdate()
    {
        // A rectangle without area counts as no bounds; tested as it is, it would put nearly every
        // position outside.
        if (LevelManager.Instance is not { } manager || manager.levelBounds.Width <= 0 || manager.levelBounds.Height <= 0) return;
        if (_health is { IsDead: true }) return;
        var r = manager.levelBounds;
        var p = Transform.Position;
        var box = _character?.Controller?.BoxCollider?.Bounds;
        // Without a box the sides are tested at the position itself.
        var halfW = box is { } bw ? bw.Extents.X : 0f;
        // Y grows upwards, so Bottom, the rectangle's larger Y, is the upper edge of the level.
        if (p.Y > r.Bottom && top != BoundsBehavior.Nothing) ApplyBoundsBehavior(top, new Vector2(p.X, r.Bottom));
        else if (p.Y < r.Top && bottom != BoundsBehavior.Nothing) ApplyBoundsBehavior(bottom, new Vector2(p.X, r.Top));
        // The box's edge counts here: with Left 0 and half width 0.5, a character at 0.2 reaches
        // -0.3 and is put at 0.5.
        if (p.X - halfW < r.Left && left != BoundsBehavior.Nothing) ApplyBoundsBehavior(left, new Vector2(r.Left + halfW, p.Y));
        else if (p.X + halfW > r.Right && right != BoundsBehavior.Nothing) ApplyBoundsBehavior(right, new Vector2(r.Right - halfW, p.Y));
    }

    /// <summary>What happens at a crossed bound: constrain moves the character back to the edge, kill kills it.</summary>
    protected virtual void ApplyBoundsBehavior(BoundsBehavior behavior, Vector2 constrainedPosition)
    {
        if (behavior == BoundsBehavior.Kill)
        {
            if (_health is not null) _health.Kill();
            else GameObject.SetActive(false);
            return;
        }
        if (behavior != BoundsBehavior.Constrain) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(constrainedPosition, p.Z);
        // Speed left from the last move would otherwise carry over into the next one.
        if (_character?.Controller is { } c) c.SetHorizontalForce(0);
    }
}
