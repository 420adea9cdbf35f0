using System.Numerics;

namespace Borvi.Engine.Physics;

/// <summary>The world shape of a collider at one moment: a box or a circle.</summary>
internal readonly struct Shape
{
    public readonly bool IsCircle;
    public readonly Vector2 Center;
    /// <summary>Half size of a box; x holds the radius of a circle.</summary>
    public readonly Vector2 Half;

    private Shape(bool circle, Vector2 center, Vector2 half)
    {
        IsCircle = circle;
        Center = center;
        Half = half;
    }

    public static Shape Box(Vector2 center, Vector2 half) => new(false, center, half);
    public static Shape Circle(Vector2 center, float radius) => new(true, center, new Vector2(radius, radius));

    public float Radius => Half.X;
    public Aabb Bounds => new(Center - Half, Center + Half);
    public Shape Moved(Vector2 by) => new(IsCircle, Center + by, Half);
}

internal static class Geometry
{
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Overlap test with the minimum translation that moves <paramref name="a"/> out of <paramref name="b"/>.
    /// The normal points from b towards a.
    /// </summary>
    public static bool Penetration(in Shape a, in Shape b, out Vector2 normal, out float depth)
    {
        normal = default;
        depth = 0;
        if (!a.IsCircle && !b.IsCircle)
        {
            var d = a.Center - b.Center;
            var ox = a.Half.X + b.Half.X - MathF.Abs(d.X);
            var oy = a.Half.Y + b.Half.Y - MathF.Abs(d.Y);
            if (ox <= 0 || oy <= 0) return false;
            if (ox < oy) { normal = new Vector2(d.X < 0 ? -1 : 1, 0); depth = ox; }
            else { normal = new Vector2(0, d.Y < 0 ? -1 : 1); depth = oy; }
            return true;
        }
        if (a.IsCircle && b.IsCircle)
        {
            var d = a.Center - b.Center;
            var r = a.Radius + b.Radius;
            var len2 = d.LengthSquared();
            if (len2 >= r * r) return false;
            var len = MathF.Sqrt(len2);
            normal = len > Epsilon ? d / len : Vector2.UnitY;
            depth = r - len;
            return true;
        }
        if (a.IsCircle) return CircleBox(a, b, out normal, out depth);
        if (!CircleBox(b, a, out normal, out depth)) return false;
        normal = -normal;
        return true;
    }

    /// <summary>Circle c against box b; the normal points from the box towards the circle.</summary>
    private static bool CircleBox(in Shape c, in Shape b, out Vector2 normal, out float depth)
    {
        normal = default;
        depth = 0;
        var local = c.Center - b.Center;
        var clamped = Vector2.Clamp(local, -b.Half, b.Half);
        var inside = clamped == local;
        if (inside)
        {
            // Centre inside the box: leave through the nearest face.
            var dx = b.Half.X - MathF.Abs(local.X);
            var dy = b.Half.Y - MathF.Abs(local.Y);
            if (dx < dy) { normal = new Vector2(local.X < 0 ? -1 : 1, 0); depth = dx + c.Radius; }
            else { normal = new Vector2(0, local.Y < 0 ? -1 : 1); depth = dy + c.Radius; }
            return true;
        }
        var diff = local - clamped;
        var len2 = diff.LengthSquared();
        if (len2 >= c.Radius * c.Radius) return false;
        var len = MathF.Sqrt(len2);
        normal = diff / len;
        depth = c.Radius - len;
        return true;
    }

    public static bool Overlaps(in Shape a, in Shape b) => a.Bounds.Overlaps(b.Bounds) && Penetration(a, b, out _, out _);

    public static bool ContainsPoint(in Shape s, Vector2 p)
    {
        if (s.IsCircle) return Vector2.DistanceSquared(p, s.Center) <= s.Radius * s.Radius;
        return MathF.Abs(p.X - s.Center.X) <= s.Half.X && MathF.Abs(p.Y - s.Center.Y) <= s.Half.Y;
    }

    /// <summary>
    /// Ray against a shape, for distances in [0, maxDistance]. A ray that starts inside reports distance 0
    /// with the normal facing back along the ray.
    /// </summary>
    public static bool Ray(Vector2 origin, Vector2 dir, float maxDistance, in Shape s, out float distance, out Vector2 normal)
    {
        if (ContainsPoint(s, origin))
        {
            distance = 0;
            normal = -dir;
            return true;
        }
        return s.IsCircle
            ? RayCircle(origin, dir, maxDistance, s.Center, s.Radius, out distance, out normal)
            : RayBox(origin, dir, maxDistance, s.Center - s.Half, s.Center + s.Half, out distance, out normal);
    }

    public static bool RayBox(Vector2 o, Vector2 d, float max, Vector2 min, Vector2 bmax, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = default;
        float tmin = 0, tmax = max;
        var n = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var oa = axis == 0 ? o.X : o.Y;
            var da = axis == 0 ? d.X : d.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? bmax.X : bmax.Y;
            if (MathF.Abs(da) < Epsilon)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            var inv = 1f / da;
            var t1 = (lo - oa) * inv;
            var t2 = (hi - oa) * inv;
            var sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin)
            {
                tmin = t1;
                n = axis == 0 ? new Vector2(sign, 0) : new Vector2(0, sign);
            }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (n == Vector2.Zero) return false; // started inside; handled by the caller
        distance = tmin;
        normal = n;
        return true;
    }

    public static bool RayCircle(Vector2 o, Vector2 d, float max, Vector2 c, float r, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = default;
        var m = o - c;
        var b = Vector2.Dot(m, d);
        var cc = m.LengthSquared() - r * r;
        if (cc > 0 && b > 0) return false;
        var disc = b * b - cc;
        if (disc < 0) return false;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0;
        if (t > max) return false;
        distance = t;
        var p = o + d * t;
        normal = Vector2.Normalize(p - c);
        return true;
    }

    /// <summary>
    /// Sweeps a box of half size <paramref name="half"/> from <paramref name="center"/> along <paramref name="dir"/>
    /// against a shape (the target grown by the box: a box, or a rounded box around a circle).
    /// </summary>
    public static bool BoxCast(Vector2 center, Vector2 half, Vector2 dir, float max, in Shape s, out float distance, out Vector2 normal)
    {
        if (!s.IsCircle)
            return Ray(center, dir, max, Shape.Box(s.Center, s.Half + half), out distance, out normal);

        var start = Shape.Box(center, half);
        if (Overlaps(start, s))
        {
            distance = 0;
            normal = -dir;
            return true;
        }
        // Rounded box: two crossed boxes and four corner circles; the nearest of them.
        var found = false;
        distance = float.MaxValue;
        normal = default;
        var r = s.Radius;
        Span<Shape> parts = stackalloc Shape[6];
        parts[0] = Shape.Box(s.Center, new Vector2(half.X + r, half.Y));
        parts[1] = Shape.Box(s.Center, new Vector2(half.X, half.Y + r));
        parts[2] = Shape.Circle(s.Center + new Vector2(half.X, half.Y), r);
        parts[3] = Shape.Circle(s.Center + new Vector2(-half.X, half.Y), r);
        parts[4] = Shape.Circle(s.Center + new Vector2(half.X, -half.Y), r);
        parts[5] = Shape.Circle(s.Center + new Vector2(-half.X, -half.Y), r);
        foreach (var part in parts)
        {
            if (!Ray(center, dir, max, part, out var t, out var n) || t >= distance) continue;
            distance = t;
            normal = n;
            found = true;
        }
        return found;
    }
}
