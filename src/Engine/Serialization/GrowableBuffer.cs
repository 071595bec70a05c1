namespace Gainline.Engine.Serialization;

/// <summary>
/// A memory buffer that starts empty and, whenever it must grow, takes the largest of the size needed, 256 bytes and
/// twice its capacity. Stored items are the whole backing array, so this rule decides their length.
/// </summary>
public sealed class GrowableBuffer
{
    public const int MinimumCapacity = 256;

    private byte[] _buffer = [];

    public int Length { get; private set; }

    public int Capacity => _buffer.Length;

    /// <summary>What was written, without the unused tail.</summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    /// <summary>The whole backing array: the written bytes followed by zeros up to the capacity.</summary>
    public byte[] BackingArray => _buffer;

    public static int NextCapacity(int capacity, int needed)
    {
        long grown = Math.Max(Math.Max(needed, MinimumCapacity), 2L * capacity);
        return (int)Math.Min(grown, Math.Max(needed, Array.MaxLength));
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        long needed = (long)Length + bytes.Length;
        if (needed > Array.MaxLength)
            throw new InvalidOperationException("The saved record is too large.");
        if (needed > _buffer.Length)
            Array.Resize(ref _buffer, NextCapacity(_buffer.Length, (int)needed));
        bytes.CopyTo(_buffer.AsSpan(Length));
        Length = (int)needed;
    }
}
