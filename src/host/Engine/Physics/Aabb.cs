/*
 * Immutable box arithmetic on two corners; nothing here reorders them, so the tests assume Min
 * does not exceed Max.
 */
using System.Numerics;

namespace Borvi.Engine.Physics;

/// <summary>An axis-aligned box in world units.</summary>
public readonly record struct Aabb(Vector2 Min, Vector2 Max)
{
    public static Aabb FromCenter(Vector2 center, Vector2 size) => new(center - size * 0.5f, center + size * 0.5f);

    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    public Vector2 Extents => (Max - Min) * 0.5f;

    /// <summary>
    /// Strict comparisons, so boxes that only share an edge do not overlap; Contains counts the
    /// edge as inside.
    /// </summary>
    public bool Overlaps(in Aabb o) => Min.X < o.Max.X && Max.X > o.Min.X && Min.Y < o.Max.Y && Max.Y > o.Min.Y;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
    public Aabb Expanded(float by) => new(Min - new Vector2(by), Max + new Vector2(by));
    public Aabb Union(in Aabb o) => new(Vector2.Min(Min, o.Min), Vector2.Max(Max, o.Max));
}
