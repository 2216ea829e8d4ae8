namespace DeadshotOps.Engine;

/// <summary>
/// Behaviours that take one per-frame callback, kept in execution order (order attribute, then creation).
/// Disabled entries are skipped and swept out after the pass, so enabling and disabling never reorders.
/// </summary>
internal sealed class DispatchList
{
    private Behaviour[] items = new Behaviour[64];
    // the merge writes here and the two swap, so an entry slotting in mid-list (a pooled object switched back on)
    // costs no new array
    private Behaviour[] spare = new Behaviour[64];
    private int count;
    private readonly List<Behaviour> pending = new();
    private readonly int listBit;
    private bool needsSweep;
    private bool needsResort;

    public DispatchList(int listBit) => this.listBit = listBit;

    public int Count => count;

    public void Add(Behaviour b)
    {
        if ((b.listedMask & listBit) != 0) return;
        b.listedMask |= listBit;
        pending.Add(b);
    }

    public void MarkSweep() => needsSweep = true;

    /// <summary>
    /// An entry's place in the order changed (an object kept for reuse came back as a new one): before the next pass
    /// the switched-off entries go and the rest are put back in order. Safe in the middle of a pass.
    /// </summary>
    public void MarkResort() => needsResort = true;

    /// <summary>Merges new entries in order; call before iterating.</summary>
    public void Prepare()
    {
        if (needsResort) Resort();
        if (pending.Count == 0) return;
        pending.Sort(Compare);
        if (count == 0 || Compare(items[count - 1], pending[0]) <= 0)
        {
            EnsureCapacity(count + pending.Count);
            foreach (var b in pending) items[count++] = b;
        }
        else
        {
            var need = count + pending.Count;
            if (spare.Length < need) spare = new Behaviour[Math.Max(need, items.Length * 2)];
            var merged = spare;
            int i = 0, j = 0, k = 0;
            while (i < count && j < pending.Count)
                merged[k++] = Compare(items[i], pending[j]) <= 0 ? items[i++] : pending[j++];
            while (i < count) merged[k++] = items[i++];
            while (j < pending.Count) merged[k++] = pending[j++];
            var old = items;
            items = merged;
            Array.Clear(old, 0, count);
            spare = old;
            count = k;
        }
        pending.Clear();
    }

    public Behaviour this[int i] => items[i];

    /// <summary>Drops entries that are no longer enabled (after a pass).</summary>
    public void Sweep()
    {
        if (!needsSweep) return;
        needsSweep = false;
        var k = 0;
        for (var i = 0; i < count; i++)
        {
            var b = items[i];
            if (b.enabledActive && !b.IsDestroyed) items[k++] = b;
            else b.listedMask &= ~listBit;
        }
        for (var i = k; i < count; i++) items[i] = null!;
        count = k;
    }

    // nearly in order already (only the renewed entries are out of place): an insertion sort, allocation-free
    private void Resort()
    {
        needsResort = false;
        needsSweep = true;
        Sweep();
        for (var i = 1; i < count; i++)
        {
            var b = items[i];
            var j = i - 1;
            while (j >= 0 && Compare(items[j], b) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = b;
        }
    }

    private void EnsureCapacity(int n)
    {
        if (items.Length >= n) return;
        Array.Resize(ref items, Math.Max(n, items.Length * 2));
    }

    internal static int Compare(Behaviour a, Behaviour b)
    {
        var c = a.info.order.CompareTo(b.info.order);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    }

    public void Clear()
    {
        for (var i = 0; i < count; i++) items[i].listedMask &= ~listBit;
        Array.Clear(items, 0, count);
        count = 0;
        foreach (var b in pending) b.listedMask &= ~listBit;
        pending.Clear();
    }
}
