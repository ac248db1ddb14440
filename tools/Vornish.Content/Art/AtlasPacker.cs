// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

namespace Vornish.Content.Art;

/// <summary>
/// Packs rectangles into one atlas with a skyline (bottom-left) fit. Each rectangle gets a cell one
/// pixel larger on every side, so neighbours are 2 px apart and the renderer's bilinear filter reads
/// the edge-extended pixel instead of the neighbour. Deterministic: same input, same placement.
/// </summary>
public static class AtlasPacker
{
    public const int MaxSize = 2048;
    public const int Gutter = 1;

    public readonly record struct Placement(int X, int Y);

    public sealed record Result(int Width, int Height, Placement[] Placements);

    /// <summary>Packs sizes (in input order of the result); throws when they cannot fit in 2048 x 2048.</summary>
    public static Result Pack(IReadOnlyList<(int W, int H)> sizes)
    {
        foreach (var (w, h) in sizes)
        {
            if (w <= 0 || h <= 0 || w + 2 * Gutter > MaxSize || h + 2 * Gutter > MaxSize)
            {
                throw new InvalidOperationException($"sprite of {w} x {h} cannot be packed");
            }
        }
        Result? best = null;
        var widest = sizes.Count == 0 ? 0 : sizes.Max(s => s.W) + 2 * Gutter;
        for (var width = Math.Max(64, Align(widest)); width <= MaxSize; width += 64)
        {
            var r = TryPack(sizes, width);
            if (r is not null && (best is null || (long)r.Width * r.Height < (long)best.Width * best.Height))
            {
                best = r;
            }
        }
        return best ?? throw new InvalidOperationException($"{sizes.Count} sprites do not fit in {MaxSize} x {MaxSize}");
    }

    /// <summary>Places pictures left to right in their given order, wrapping rows (background sheets keep their order).</summary>
    public static Result PackInOrder(IReadOnlyList<(int W, int H)> sizes)
    {
        var placements = new Placement[sizes.Count];
        int x = 0, y = 0, rowH = 0, right = 0;
        for (var i = 0; i < sizes.Count; i++)
        {
            var (w, h) = (sizes[i].W + 2 * Gutter, sizes[i].H + 2 * Gutter);
            if (x > 0 && x + w > MaxSize)
            {
                x = 0;
                y += rowH;
                rowH = 0;
            }
            placements[i] = new Placement(x + Gutter, y + Gutter);
            x += w;
            rowH = Math.Max(rowH, h);
            right = Math.Max(right, x);
        }
        var result = new Result(Align4(right), Align4(y + rowH), placements);
        if (result.Width > MaxSize || result.Height > MaxSize)
        {
            throw new InvalidOperationException("background sheet larger than 2048 x 2048");
        }
        return result;
    }

    private static Result? TryPack(IReadOnlyList<(int W, int H)> sizes, int width)
    {
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ThenBy(i => i).ToArray();
        var skyline = new List<(int X, int Y, int W)> { (0, 0, width) };
        var placements = new Placement[sizes.Count];
        var height = 0;
        foreach (var i in order)
        {
            var (w, h) = (sizes[i].W + 2 * Gutter, sizes[i].H + 2 * Gutter);
            int bestY = int.MaxValue, bestX = 0, bestSeg = -1;
            for (var s = 0; s < skyline.Count; s++)
            {
                var x = skyline[s].X;
                if (x + w > width)
                {
                    break;
                }
                var y = 0;
                for (var k = s; k < skyline.Count && skyline[k].X < x + w; k++)
                {
                    y = Math.Max(y, skyline[k].Y);
                }
                if (y + h <= MaxSize && y < bestY)
                {
                    (bestY, bestX, bestSeg) = (y, x, s);
                }
            }
            if (bestSeg < 0)
            {
                return null;
            }
            placements[i] = new Placement(bestX + Gutter, bestY + Gutter);
            height = Math.Max(height, bestY + h);
            Raise(skyline, bestX, w, bestY + h);
        }
        var right = 0;
        for (var i = 0; i < sizes.Count; i++)
        {
            right = Math.Max(right, placements[i].X + sizes[i].W + Gutter);
        }
        return new Result(Align4(right), Align4(height), placements);
    }

    /// <summary>Sets the skyline to <paramref name="top"/> over [x, x + w), merging equal neighbours.</summary>
    private static void Raise(List<(int X, int Y, int W)> skyline, int x, int w, int top)
    {
        var end = x + w;
        var next = new List<(int X, int Y, int W)>();
        foreach (var seg in skyline)
        {
            var segEnd = seg.X + seg.W;
            if (segEnd <= x || seg.X >= end)
            {
                next.Add(seg);
                continue;
            }
            if (seg.X < x)
            {
                next.Add((seg.X, seg.Y, x - seg.X));
            }
            if (segEnd > end)
            {
                next.Add((end, seg.Y, segEnd - end));
            }
        }
        next.Add((x, top, w));
        next.Sort((a, b) => a.X.CompareTo(b.X));
        skyline.Clear();
        foreach (var seg in next)
        {
            if (skyline.Count > 0 && skyline[^1].Y == seg.Y)
            {
                var last = skyline[^1];
                skyline[^1] = (last.X, last.Y, last.W + seg.W);
            }
            else
            {
                skyline.Add(seg);
            }
        }
    }

    private static int Align(int n) => (n + 63) / 64 * 64;

    private static int Align4(int n) => Math.Min(MaxSize, (n + 3) / 4 * 4);
}
