namespace Orvantis.Engine.Audio;

/// <summary>
/// A bounded queue for exactly one producer thread and one consumer thread, without locks: each side
/// owns one index and publishes it with release ordering after writing (or reading) the item.
/// </summary>
public sealed class SpscQueue<T> where T : struct
{
    private readonly T[] _items;
    private readonly int _mask;
    private long _head; // next item to read; written by the consumer only
    private long _tail; // next item to write; written by the producer only

    public SpscQueue(int capacity)
    {
        int size = 1;
        while (size < capacity) size <<= 1;
        _items = new T[size];
        _mask = size - 1;
    }

    public int Capacity => _items.Length;

    public int Count => (int)(Volatile.Read(ref _tail) - Volatile.Read(ref _head));

    /// <summary>Producer side: false when the queue is full (the item is not added).</summary>
    public bool TryEnqueue(in T item)
    {
        long tail = _tail;
        if (tail - Volatile.Read(ref _head) >= _items.Length) return false;
        _items[tail & _mask] = item;
        Volatile.Write(ref _tail, tail + 1);
        return true;
    }

    /// <summary>Consumer side.</summary>
    public bool TryDequeue(out T item)
    {
        long head = _head;
        if (head >= Volatile.Read(ref _tail))
        {
            item = default;
            return false;
        }
        item = _items[head & _mask];
        // Drop the reference the slot held so a released clip is not kept alive by the ring.
        _items[head & _mask] = default;
        Volatile.Write(ref _head, head + 1);
        return true;
    }
}
