using System.Runtime.InteropServices;

namespace Folio.Platform.Jobs;

/// <summary>
/// A fixed-length array of unmanaged values outside the garbage-collected heap, cleared to zero when
/// allocated and released explicitly with <see cref="Dispose"/>. Copies of the value share the memory,
/// so a job holding a copy writes the same entries the owner reads once the job is complete.
/// Every access is bounds-checked: an index outside the array throws instead of writing past it.
/// </summary>
public unsafe struct NativeArray<T> : IDisposable where T : unmanaged
{
    private T* items;

    public NativeArray(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        items = length == 0 ? null : (T*)NativeMemory.AllocZeroed((nuint)length, (nuint)sizeof(T));
        Length = length;
        IsCreated = true;
    }

    public int Length { get; private set; }

    /// <summary>True from allocation until this copy of the array is disposed.</summary>
    public bool IsCreated { get; private set; }

    public readonly ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Length || !IsCreated)
            {
                throw new IndexOutOfRangeException($"index {index} is outside a native array of {Length}");
            }
            return ref items[index];
        }
    }

    public readonly Span<T> AsSpan() => IsCreated ? new Span<T>(items, Length) : [];

    /// <summary>Copies every entry into <paramref name="destination"/>, which must hold at least <see cref="Length"/>.</summary>
    public readonly void CopyTo(T[] destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Length < Length)
        {
            throw new ArgumentException($"a native array of {Length} does not fit into {destination.Length}", nameof(destination));
        }
        AsSpan().CopyTo(destination);
    }

    public void Dispose()
    {
        if (!IsCreated)
        {
            return;
        }
        NativeMemory.Free(items);
        items = null;
        Length = 0;
        IsCreated = false;
    }
}
