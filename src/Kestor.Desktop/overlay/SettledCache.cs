using System.Runtime.InteropServices;

namespace Kestor.Desktop.Overlay;

/// <summary>
/// Keeps a picture per key while the key stays in use. A key gets its picture only once it has been asked for
/// on two frames in a row, so a text still popping in or fading (a new key every frame) is not pictured for
/// nothing; a key no frame has asked for over <c>idleFrames</c> frames is forgotten and its picture released.
/// Pictures are made and released in <see cref="Advance"/>, between frames, never while a frame draws.
/// </summary>
internal sealed class SettledCache<TKey, TValue>(Func<TKey, TValue> build, Action<TValue> release, int idleFrames)
    where TKey : notnull, IEquatable<TKey>
{
    private struct Slot
    {
        public TValue Value;
        public bool Built;
        public int LastAsked;
    }

    private readonly Dictionary<TKey, Slot> slots = [];
    private readonly List<TKey> settled = [];
    private readonly List<TKey> idle = [];
    private int frame;

    /// <summary>Keys remembered, pictured or not.</summary>
    public int Count => slots.Count;

    /// <summary>This frame's picture for the key, or false when the caller draws it directly this frame.</summary>
    public bool TryGet(TKey key, out TValue value)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(slots, key, out bool known);
        if (known && slot.Built)
        {
            slot.LastAsked = frame;
            value = slot.Value;
            return true;
        }
        // Asked again, or more than once, this frame: settled only from one frame to the next.
        if (known && slot.LastAsked == frame - 1)
            settled.Add(key);
        slot.LastAsked = frame;
        value = default!;
        return false;
    }

    /// <summary>After a frame's drawing and before the next one's: pictures the keys that settled, forgets the idle ones.</summary>
    public void Advance()
    {
        for (int i = 0; i < settled.Count; i++)
        {
            ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(slots, settled[i]);
            slot.Value = build(settled[i]);
            slot.Built = true;
        }
        settled.Clear();
        foreach (var (key, slot) in slots)
        {
            if (frame - slot.LastAsked >= idleFrames)
                idle.Add(key);
        }
        for (int i = 0; i < idle.Count; i++)
        {
            if (slots.Remove(idle[i], out var slot) && slot.Built)
                release(slot.Value);
        }
        idle.Clear();
        frame++;
    }

    /// <summary>Releases every picture and forgets every key.</summary>
    public void Clear()
    {
        foreach (var (_, slot) in slots)
        {
            if (slot.Built)
                release(slot.Value);
        }
        slots.Clear();
        settled.Clear();
    }
}
