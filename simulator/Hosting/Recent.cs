using System.Collections;

namespace Pralix.Simulator;

/// <summary>The latest thousand items, oldest first, since the simulator may run for hours. Any thread may use it.</summary>
public sealed class Recent<T> : IEnumerable<T>
{
    private const int Capacity = 1000;

    private readonly Queue<T> items = new();

    /// <summary>How many were ever added, the forgotten ones too.</summary>
    public int Total { get; private set; }

    public void Add(T item)
    {
        lock (items)
        {
            if (items.Count == Capacity)
                items.Dequeue();
            items.Enqueue(item);
            Total++;
        }
    }

    public IEnumerator<T> GetEnumerator()
    {
        lock (items)
            return items.ToList().GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
