using System.Numerics;

namespace Tidefinder.Engine.Rendering;

/// <summary>
/// What one frame draws, in drawing order once sorted. The scene clears and refills the same list every
/// frame; its arrays only ever grow, so a warm frame allocates nothing here.
/// </summary>
public sealed class RenderList
{
    private const int InitialCapacity = 256;

    private const int InitialClipCapacity = 16;

    // A frame's list comes out of the scene's walk nearly in order (a few dozen items out of place among
    // a few hundred), which one pass of insertion puts right; a list far out of order goes to Array.Sort
    // once the shifts pass this many per item, so no frame pays the square of its length.
    private const int ShiftsPerItem = 4;

    private RenderItem[] _items = new RenderItem[InitialCapacity];

    // The sort puts the items here in their new order, then the two arrays trade places.
    private RenderItem[] sorted = new RenderItem[InitialCapacity];
    private Rect[] _clipRects = new Rect[InitialClipCapacity];
    private int clipCount;
    private long[] keys = new long[InitialCapacity];
    private int _count;

    public ReadOnlySpan<RenderItem> Items => _items.AsSpan(0, _count);

    public int Count => _count;

    /// <summary>Clip rectangles, in the space of the items that refer to them.</summary>
    public ReadOnlySpan<Rect> ClipRects => _clipRects.AsSpan(0, clipCount);

    /// <summary>Where the main camera looks this frame: world units to game-view pixels (y down).</summary>
    public Matrix3x2 WorldToView { get; set; } = Matrix3x2.Identity;

    public void Clear()
    {
        _count = 0;
        clipCount = 0;
    }

    /// <summary>Registers a clip rectangle for this frame; items name it by the returned index.</summary>
    public int AddClip(Rect rect)
    {
        if (clipCount == _clipRects.Length)
        {
            Array.Resize(ref _clipRects, _clipRects.Length * 2);
        }

        _clipRects[clipCount] = rect;
        return clipCount++;
    }

    public void Add(in RenderItem item)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref keys, _items.Length);
        }

        _items[_count++] = item;
    }

    /// <summary>Stable: by sort order, and in the order added among equal sort orders.</summary>
    public void Sort()
    {
        // A key of (order, position) is unique, so any sort of the keys keeps equal orders as added. Only the
        // keys are sorted: an item is many times a key's size, so each is moved once, by the position its key
        // carries, rather than at every exchange of the sort.
        for (int i = 0; i < _count; i++)
        {
            keys[i] = ((long)_items[i].SortOrder << 32) | (uint)i;
        }

        SortKeys();
        if (sorted.Length < _items.Length)
        {
            sorted = new RenderItem[_items.Length];
        }

        for (int i = 0; i < _count; i++)
        {
            sorted[i] = _items[(int)(uint)keys[i]];
        }

        (_items, sorted) = (sorted, _items);
    }

    private void SortKeys()
    {
        int budget = ShiftsPerItem * _count;
        for (int i = 1; i < _count; i++)
        {
            long key = keys[i];
            int hole = i;
            while (hole > 0 && keys[hole - 1] > key)
            {
                keys[hole] = keys[hole - 1];
                hole--;
                if (--budget < 0)
                {
                    keys[hole] = key;
                    Array.Sort(keys, 0, _count);
                    return;
                }
            }

            keys[hole] = key;
        }
    }
}
