/*
 * Steps sequences in the order they were started. Start runs the first step immediately and Resume
 * carries on from there; a stopped sequence stays listed until Resume drops it.
 */
namespace Kestor.Platform;

/// <summary>The timed sequences of all components, resumed once per frame after the per-frame work.</summary>
public sealed class SequenceRunner
{
    private readonly List<Sequence> running = [];
    private readonly GameTime time;

    internal SequenceRunner(GameTime time)
    {
        this.time = time;
    }

    public int Count => running.Count;

    internal Sequence Start(Component owner, IEnumerator<Wait?> routine)
    {
        var sequence = new Sequence(owner, routine);
        if (!owner.IsActiveAndEnabled && !owner.SceneObject.ActiveInHierarchy)
        {
            sequence.Stop();
            return sequence;
        }
        // Listed before its first step, so a StopAll made from inside that step reaches it.
        running.Add(sequence);
        sequence.Step(time, firstCall: true);
        return sequence;
    }

    internal void StopAll(Component owner)
    {
        foreach (var sequence in running)
        {
            if (sequence.Owner == owner)
                sequence.Stop();
        }
    }

    internal void Resume()
    {
        // Sequences started during this pass land beyond the count and wait for the next.
        int count = running.Count;
        for (int i = 0; i < count; i++)
            running[i].Step(time, firstCall: false);
        running.RemoveAll(static s => !s.IsRunning);
    }
}
