namespace DerirIvav;

/// <summary>A fixed-capacity ring buffer: adding to a full buffer overwrites the oldest element. Never allocates after construction.</summary>
public sealed class CyclicalArray<T>
{
    private readonly T[] _buffer;
    private int _startIndex;
    private int _count;

    public CyclicalArray(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _buffer = new T[capacity];
    }

    public int Count => _count;

    public int Capacity => _buffer.Length;

    // Indices are not checked against Count: a read past the stored elements returns a stale or empty slot.
    public T this[int index]
    {
        get => _buffer[Wrap(index + _startIndex)];
        set => _buffer[Wrap(index + _startIndex)] = value;
    }

    public T First => this[0];

    public T Last => this[_count - 1];

    public void Add(T item)
    {
        _buffer[(_startIndex + _count) % _buffer.Length] = item;
        if (_count == _buffer.Length) _startIndex = (_startIndex + 1) % _buffer.Length;
        else _count++;
    }

    public void Clear()
    {
        _startIndex = 0;
        _count = 0;
    }

    private int Wrap(int index)
    {
        int m = index % _buffer.Length;
        return m < 0 ? m + _buffer.Length : m;
    }
}
