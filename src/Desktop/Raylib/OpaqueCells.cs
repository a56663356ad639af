namespace CharaAlarm.Desktop.Raylib;

/// Which parts of a picture are fully opaque, in cells of 8 × 8 texels, so the renderer can tell
/// whether a quad hides what lies under it. A summed table of the cells that are not opaque
/// answers for any texel rectangle at once.
public sealed class OpaqueCells
{
    const int Cell = 8;
    readonly int width, height, columns, rows;
    readonly int[] notOpaque;   // (columns + 1) × (rows + 1), summed

    OpaqueCells(int width, int height, int columns, int rows, int[] notOpaque)
    {
        this.width = width;
        this.height = height;
        this.columns = columns;
        this.rows = rows;
        this.notOpaque = notOpaque;
    }

    /// From RGBA pixels (top row first); null when no cell is opaque.
    public static OpaqueCells? Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int columns = (width + Cell - 1) / Cell, rows = (height + Cell - 1) / Cell;
        var open = new bool[columns * rows];
        bool any = false;
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            int cellRow = y / Cell * columns;
            for (int x = 0; x < width; x++)
                if (row[x * 4 + 3] != 255) open[cellRow + x / Cell] = true;
        }
        var sums = new int[(columns + 1) * (rows + 1)];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int v = open[r * columns + c] ? 1 : 0;
                if (v == 0) any = true;
                sums[(r + 1) * (columns + 1) + c + 1] = v + sums[r * (columns + 1) + c + 1] + sums[(r + 1) * (columns + 1) + c] - sums[r * (columns + 1) + c];
            }
        return any ? new OpaqueCells(width, height, columns, rows, sums) : null;
    }

    /// The largest rectangle of opaque cells as a uv rectangle (v down) one texel in from its
    /// sides, so bilinear sampling anywhere in it reads only opaque texels; null when none is
    /// wider and taller than that rim. A figure is not opaque as a whole, but its body is.
    public (float U0, float V0, float U1, float V1)? Core => core ??= FindCore();

    (float, float, float, float)? core;

    (float, float, float, float)? FindCore()
    {
        // largest rectangle under a histogram of opaque runs, row by row
        var heights = new int[columns + 1];
        var stack = new int[columns + 1];
        long best = 0;
        int bestC0 = 0, bestC1 = 0, bestR0 = 0, bestR1 = 0;
        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                bool open = notOpaque[(r + 1) * stride + c + 1] - notOpaque[r * stride + c + 1] - notOpaque[(r + 1) * stride + c] + notOpaque[r * stride + c] != 0;
                heights[c] = open ? 0 : heights[c] + 1;
            }
            int top = 0;
            for (int c = 0; c <= columns; c++)
            {
                int h = c < columns ? heights[c] : 0;
                while (top > 0 && heights[stack[top - 1]] >= h)
                {
                    int height = heights[stack[--top]];
                    int left = top > 0 ? stack[top - 1] + 1 : 0;
                    long area = (long)height * (c - left);
                    if (height > 0 && area > best) (best, bestC0, bestC1, bestR0, bestR1) = (area, left, c, r + 1 - height, r + 1);
                }
                stack[top++] = c;
            }
        }
        if (best == 0) return null;
        int x0 = bestC0 * Cell + 1, x1 = Math.Min(bestC1 * Cell, width) - 1;
        int y0 = bestR0 * Cell + 1, y1 = Math.Min(bestR1 * Cell, height) - 1;
        if (x1 <= x0 || y1 <= y0) return null;
        return ((float)x0 / width, (float)y0 / height, (float)x1 / width, (float)y1 / height);
    }

    /// Whether every texel that bilinear sampling of this uv rectangle (v down, as in the picture)
    /// can reach is opaque.
    public bool Covers(float u0, float v0, float u1, float v1)
    {
        if (!(u0 <= u1 && v0 <= v1)) return false;
        int x0 = Math.Clamp((int)MathF.Floor(u0 * width) - 1, 0, width - 1);
        int x1 = Math.Clamp((int)MathF.Ceiling(u1 * width) + 1, 0, width - 1);
        int y0 = Math.Clamp((int)MathF.Floor(v0 * height) - 1, 0, height - 1);
        int y1 = Math.Clamp((int)MathF.Ceiling(v1 * height) + 1, 0, height - 1);
        int c0 = x0 / Cell, c1 = x1 / Cell + 1, r0 = y0 / Cell, r1 = y1 / Cell + 1;
        int stride = columns + 1;
        return notOpaque[r1 * stride + c1] - notOpaque[r0 * stride + c1] - notOpaque[r1 * stride + c0] + notOpaque[r0 * stride + c0] == 0;
    }
}
