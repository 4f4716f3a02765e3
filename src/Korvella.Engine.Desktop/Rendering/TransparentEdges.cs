namespace Korvella.Engine.Desktop.Rendering;

/// <summary>
/// Gives fully transparent pixels the colour of their nearest visible neighbour. Filtering and
/// mipmaps blend the colour of invisible pixels into edges; left black they draw a dark fringe
/// around every downscaled avatar.
/// </summary>
internal static class TransparentEdges
{
    public static byte[] Bleed(byte[] rgba, int width, int height)
    {
        var result = (byte[])rgba.Clone();
        var count = width * height;
        var done = new bool[count];
        var queue = new Queue<int>();
        for (var i = 0; i < count; i++)
        {
            if (result[i * 4 + 3] == 0)
                continue;
            done[i] = true;
            queue.Enqueue(i);
        }

        if (queue.Count == 0 || queue.Count == count)
            return result;
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            int x = from % width, y = from / width;
            Spread(from, x > 0 ? from - 1 : -1);
            Spread(from, x < width - 1 ? from + 1 : -1);
            Spread(from, y > 0 ? from - width : -1);
            Spread(from, y < height - 1 ? from + width : -1);
        }

        return result;

        void Spread(int from, int to)
        {
            if (to < 0 || done[to])
                return;
            done[to] = true;
            result[to * 4] = result[from * 4];
            result[to * 4 + 1] = result[from * 4 + 1];
            result[to * 4 + 2] = result[from * 4 + 2];
            queue.Enqueue(to);
        }
    }
}
