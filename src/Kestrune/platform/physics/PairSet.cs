namespace Kestrune.Platform;

/// <summary>
/// The contact pairs of the trigger step: keys (two volume ids packed in a long, never 0), each with the number of
/// the step that last found it. An open-addressing table finds a key in one probe; the keys also sit in a dense
/// list, so that sweeping out the pairs a step did not find costs as much as the number of pairs. The storage is
/// kept, so a set that has grown to its working size allocates nothing more.
/// </summary>
internal sealed class PairSet
{
    // hash table: key and position in the dense list
    private long[] slotKey;
    private int[] slotPos;
    private int mask;
    // dense list: key, last step that found it, slot in the table
    private long[] denseKey;
    private int[] denseMark;
    private int[] denseSlot;
    private Collider?[] denseA;
    private Collider?[] denseB;

    public PairSet(int capacity)
    {
        int size = 16;
        while (size < capacity * 2) size <<= 1;
        slotKey = new long[size];
        slotPos = new int[size];
        mask = size - 1;
        denseKey = new long[size / 2];
        denseMark = new int[size / 2];
        denseSlot = new int[size / 2];
        denseA = new Collider?[size / 2];
        denseB = new Collider?[size / 2];
    }

    public int Count { get; private set; }

    private static int Home(long key, int mask) => (int)(((ulong)key * 0x9E3779B97F4A7C15ul) >> 40) & mask;

    public bool Contains(long key) => Find(key) >= 0;

    private int Find(long key)
    {
        for (int i = Home(key, mask); ; i = (i + 1) & mask)
        {
            long k = slotKey[i];
            if (k == key) return i;
            if (k == 0) return -1;
        }
    }

    /// <summary>
    /// Mark the pair of <paramref name="a"/> and <paramref name="b"/> (whose key is <paramref name="key"/>) as found by
    /// step <paramref name="step"/>; true when it was not in the set before.
    /// </summary>
    public bool Mark(long key, int step, Collider a, Collider b)
    {
        int i = Home(key, mask);
        for (; ; i = (i + 1) & mask)
        {
            long k = slotKey[i];
            if (k == key)
            {
                denseMark[slotPos[i]] = step;
                return false;
            }
            if (k == 0) break;
        }
        if ((Count + 1) * 2 > slotKey.Length)
        {
            Grow();
            i = Home(key, mask);
            while (slotKey[i] != 0) i = (i + 1) & mask;
        }
        int d = Count++;
        slotKey[i] = key;
        slotPos[i] = d;
        denseKey[d] = key;
        denseMark[d] = step;
        denseSlot[d] = i;
        denseA[d] = a;
        denseB[d] = b;
        return true;
    }

    public bool Remove(long key)
    {
        int i = Find(key);
        if (i < 0) return false;
        RemoveDense(slotPos[i]);
        return true;
    }

    /// <summary>
    /// Remove every key not marked by <paramref name="step"/>, adding the removed keys to <paramref name="removed"/>.
    /// </summary>
    public void Sweep(int step, PairEventList removed)
    {
        // Walking down, a swap-removal brings in a key that has been looked at already.
        for (int d = Count - 1; d >= 0; d--)
        {
            if (denseMark[d] == step) continue;
            removed.Add(new PairEvent(denseKey[d], denseA[d]!, denseB[d]!));
            RemoveDense(d);
        }
    }

    public void Clear()
    {
        Array.Clear(slotKey);
        Array.Clear(denseA, 0, Count);
        Array.Clear(denseB, 0, Count);
        Count = 0;
    }

    private void RemoveDense(int d)
    {
        RemoveSlot(denseSlot[d]);
        int last = --Count;
        if (d != last)
        {
            denseKey[d] = denseKey[last];
            denseMark[d] = denseMark[last];
            denseSlot[d] = denseSlot[last];
            denseA[d] = denseA[last];
            denseB[d] = denseB[last];
            slotPos[denseSlot[d]] = d;
        }
        denseA[last] = null;
        denseB[last] = null;
    }

    /// <summary>Backward-shift deletion: later keys of the probe chain move up so every chain stays unbroken.</summary>
    private void RemoveSlot(int i)
    {
        slotKey[i] = 0;
        for (int j = (i + 1) & mask; slotKey[j] != 0; j = (j + 1) & mask)
        {
            int home = Home(slotKey[j], mask);
            // The key at j stays when its home lies cyclically in (i, j].
            bool stays = i <= j ? (i < home && home <= j) : (i < home || home <= j);
            if (stays) continue;
            slotKey[i] = slotKey[j];
            slotPos[i] = slotPos[j];
            denseSlot[slotPos[i]] = i;
            slotKey[j] = 0;
            i = j;
        }
    }

    private void Grow()
    {
        int size = slotKey.Length * 2;
        slotKey = new long[size];
        slotPos = new int[size];
        mask = size - 1;
        Array.Resize(ref denseKey, size / 2);
        Array.Resize(ref denseMark, size / 2);
        Array.Resize(ref denseSlot, size / 2);
        Array.Resize(ref denseA, size / 2);
        Array.Resize(ref denseB, size / 2);
        for (int d = 0; d < Count; d++)
        {
            int i = Home(denseKey[d], mask);
            while (slotKey[i] != 0) i = (i + 1) & mask;
            slotKey[i] = denseKey[d];
            slotPos[i] = d;
            denseSlot[d] = i;
        }
    }
}

/// <summary>A contact that started or ended: its key and its two volumes (the older first).</summary>
internal readonly struct PairEvent(long key, Collider a, Collider b)
{
    public readonly long key = key;
    public readonly Collider a = a;
    public readonly Collider b = b;
}

/// <summary>A reusable list of contact events that sorts by pair key without allocating.</summary>
internal sealed class PairEventList
{
    private PairEvent[] items = new PairEvent[64];
    private long[] keys = new long[64];

    public int Count { get; private set; }

    public PairEvent this[int i] => items[i];

    public void Add(in PairEvent e)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, Count * 2);
            Array.Resize(ref keys, Count * 2);
        }
        items[Count] = e;
        keys[Count] = e.key;
        Count++;
    }

    /// <summary>Keep only the contacts whose two volumes are both still switched on.</summary>
    public void KeepSwitchedOn()
    {
        int n = 0;
        for (int i = 0; i < Count; i++)
        {
            if (!items[i].a.IsLive || !items[i].b.IsLive) continue;
            items[n] = items[i];
            keys[n] = keys[i];
            n++;
        }
        Array.Clear(items, n, Count - n);
        Count = n;
    }

    /// <summary>Order by pair key: by the older volume, then by the other.</summary>
    public void Sort()
    {
        if (Count > 1) Array.Sort(keys, items, 0, Count);
    }

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }
}
