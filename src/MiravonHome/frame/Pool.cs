namespace MiravonHome.Frame;

/// <summary>
/// An index-based pool. Elements are handed out in free-list order: the initial indices in increasing order, then
/// freed indices in the order they were freed, then the indices a resize added.
/// </summary>
public class Pool<T> where T : class
{
    protected uint m_iSize;
    protected T?[] m_aoPool;
    protected List<int> m_aiIndexOfFree;
    protected List<int> m_aiIndexOfBusy;
    protected bool m_bAllowResizeUp;

    public Pool(uint size, bool allowResizeUp)
    {
        m_iSize = size;
        m_bAllowResizeUp = allowResizeUp;
        m_aoPool = new T?[size];
        m_aiIndexOfFree = Enumerable.Range(0, (int)size).ToList();
        m_aiIndexOfBusy = new List<int>();
    }

    public int Capacity => m_aoPool.Length;
    public IReadOnlyList<int> FreeIndices => m_aiIndexOfFree;
    public IReadOnlyList<int> BusyIndices => m_aiIndexOfBusy;
    public T? this[int index] => m_aoPool[index];

    /// <summary>The next free element, or none when the pool is exhausted and may not grow.</summary>
    public virtual T? GetElement()
    {
        if (m_aiIndexOfFree.Count == 0 && m_bAllowResizeUp) ResizeUp();
        if (m_aiIndexOfFree.Count == 0) return null;
        int i = m_aiIndexOfFree[0];
        m_aiIndexOfFree.RemoveAt(0);
        m_aiIndexOfBusy.Add(i);
        return m_aoPool[i];
    }

    /// <summary>Gives an element back. One that is not in the pool, or is already free, changes nothing.</summary>
    public virtual void FreeElement(T element)
    {
        int i = Array.FindIndex(m_aoPool, e => ReferenceEquals(e, element));
        // Freeing twice would put the index twice on the free list and hand one element to two users.
        if (i < 0 || !m_aiIndexOfBusy.Remove(i)) return;
        m_aiIndexOfFree.Add(i);
    }

    /// <summary>Doubles the array; the new indices join the free list in increasing order.</summary>
    public virtual void ResizeUp()
    {
        int old = m_aoPool.Length;
        int size = Math.Max(1, old * 2);
        Array.Resize(ref m_aoPool, size);
        for (int i = old; i < size; i++) m_aiIndexOfFree.Add(i);
    }

    protected void SetSlot(int index, T? element) => m_aoPool[index] = element;
}
