namespace TwinFrames.Levels.Painting;

/// <summary>
/// The pixels of one band where a second picture has parted from the first. A place parts when the first edited node that
/// reaches it is about to be painted: the second picture takes the first's pixels there at that moment and paints there
/// itself from then on. When both are painted, the second takes the first's pixels wherever it never parted.
/// </summary>
internal sealed class ApartPixels(byte[] first, byte[] second, int width, int top, int rows)
{
    private readonly bool[] _apart = new bool[width * rows];
    private readonly List<(int Left, int Top, int Right, int Bottom)> _boxes = [];

    /// <summary>Parts the pixels of the box (Right and Bottom exclusive, picture rows) that have not parted yet.</summary>
    public void Part((int Left, int Top, int Right, int Bottom) box)
    {
        if (box.Left >= box.Right || box.Top >= box.Bottom)
            return;
        _boxes.Add(box);
        for (int y = box.Top; y < box.Bottom; y++)
        {
            int row = (y - top) * width;
            for (int x = box.Left; x < box.Right; x++)
            {
                if (_apart[row + x])
                    continue;
                _apart[row + x] = true;
                int at = (y * width + x) * 4;
                second[at] = first[at];
                second[at + 1] = first[at + 1];
                second[at + 2] = first[at + 2];
                second[at + 3] = first[at + 3];
            }
        }
    }

    /// <summary>Whether a shape that can paint in the box could change a pixel that has parted.</summary>
    public bool Touches((int Left, int Top, int Right, int Bottom) box)
    {
        foreach (var b in _boxes)
        {
            if (b.Left < box.Right && box.Left < b.Right && b.Top < box.Bottom && box.Top < b.Bottom)
                return true;
        }
        return false;
    }

    public void Finish()
    {
        for (int y = 0; y < rows; y++)
        {
            int row = y * width, x = 0;
            while (x < width)
            {
                if (_apart[row + x])
                {
                    x++;
                    continue;
                }
                int start = x;
                while (x < width && !_apart[row + x])
                    x++;
                Buffer.BlockCopy(first, ((top + y) * width + start) * 4, second, ((top + y) * width + start) * 4, (x - start) * 4);
            }
        }
    }
}
