using System.Drawing;

namespace Borvi.Kit.Levels;

/// <summary>
/// Joins touching rectangles into fewer, larger ones: first neighbours in a row with the same top and bottom,
/// then (when allowed) neighbours in a column with the same left and right, until nothing more joins. One-way
/// platforms join only in rows, since a column of them must keep each top to land on.
/// </summary>
internal static class CollisionMerger
{
    private const float Epsilon = 1e-4f;

    public static List<RectangleF> Merge(IEnumerable<RectangleF> rects, bool columns)
    {
        var list = rects.Where(r => r.Width > 0 && r.Height > 0).ToList();
        while (true)
        {
            var before = list.Count;
            list = Pass(list, horizontal: true);
            if (columns) list = Pass(list, horizontal: false);
            if (list.Count == before) return list;
        }
    }

    private static List<RectangleF> Pass(List<RectangleF> rects, bool horizontal)
    {
        rects.Sort((a, b) => horizontal
            ? (Same(a.Top, b.Top) ? Same(a.Bottom, b.Bottom) ? a.Left.CompareTo(b.Left) : a.Bottom.CompareTo(b.Bottom) : a.Top.CompareTo(b.Top))
            : (Same(a.Left, b.Left) ? Same(a.Right, b.Right) ? a.Top.CompareTo(b.Top) : a.Right.CompareTo(b.Right) : a.Left.CompareTo(b.Left)));
        var result = new List<RectangleF>();
        foreach (var r in rects)
        {
            if (result.Count > 0)
            {
                var last = result[^1];
                if (horizontal && Same(last.Top, r.Top) && Same(last.Bottom, r.Bottom) && r.Left <= last.Right + Epsilon)
                {
                    result[^1] = RectangleF.FromLTRB(last.Left, last.Top, Math.Max(last.Right, r.Right), last.Bottom);
                    continue;
                }
                if (!horizontal && Same(last.Left, r.Left) && Same(last.Right, r.Right) && r.Top <= last.Bottom + Epsilon)
                {
                    result[^1] = RectangleF.FromLTRB(last.Left, last.Top, last.Right, Math.Max(last.Bottom, r.Bottom));
                    continue;
                }
            }
            result.Add(r);
        }
        return result;
    }

    private static bool Same(float a, float b) => Math.Abs(a - b) < Epsilon;
}
