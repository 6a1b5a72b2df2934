using System.Collections;

namespace Ragbones.Engine;

/// <summary>One play request: which clip, at what volume (source volume × one-shot scale, before master volume), when (real seconds).</summary>
public readonly record struct AudioPlayRecord(string Clip, float Volume, bool OneShot, float Time, string Source);

/// <summary>The most recent plays, oldest first. A ring of fixed capacity, so a long session never grows it.</summary>
public sealed class AudioHistory : IReadOnlyList<AudioPlayRecord>
{
    private AudioPlayRecord[] _items;
    private int _start;

    internal AudioHistory(int capacity) => _items = new AudioPlayRecord[capacity];

    public int Count { get; private set; }

    /// <summary>How many records are kept; setting it clears the history.</summary>
    public int Capacity
    {
        get => _items.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "Keep at least one record.");
            _items = new AudioPlayRecord[value];
            Clear();
        }
    }

    /// <summary>Plays ever recorded, including those the ring has since dropped.</summary>
    public long TotalRecorded { get; private set; }

    public AudioPlayRecord this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[(_start + index) % _items.Length];
        }
    }

    public AudioPlayRecord? Last => Count == 0 ? null : this[Count - 1];

    public void Clear()
    {
        _start = 0;
        Count = 0;
    }

    internal void Add(in AudioPlayRecord record)
    {
        TotalRecorded++;
        if (Count < _items.Length)
        {
            _items[(_start + Count) % _items.Length] = record;
            Count++;
            return;
        }
        _items[_start] = record;
        _start = (_start + 1) % _items.Length;
    }

    public IEnumerator<AudioPlayRecord> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
