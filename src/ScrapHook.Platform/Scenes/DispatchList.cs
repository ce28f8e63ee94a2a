/*
 * Keeps behaviours in an array and stores each one's index on the behaviour itself, in the slot
 * property that matches call, so finding one needs no search; -1 means not listed. A walker
 * brackets its loop with BeginPass and EndPass and must skip null entries. Compaction waits until
 * no pass is open, so indexes stay fixed during a walk.
 */
namespace ScrapHook.Platform.Scenes;

/// <summary>
/// The behaviours one per-frame call goes to, in the order they started. Removal leaves a hole that is
/// squeezed out after the pass, so behaviours may come and go while the list is being walked.
/// </summary>
internal sealed class DispatchList
{
    private readonly BehaviourCalls call;
    private Behaviour?[] items = new Behaviour?[64];
    private int holes;
    private int passDepth;

    public DispatchList(BehaviourCalls call) => this.call = call;

    /// <summary>
    /// Includes holes while a pass is open, so it bounds the walk and is not the number of live
    /// behaviours.
    /// </summary>
    public int Count { get; private set; }

    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour behaviour)
    {
        if (Slot(behaviour) >= 0)
        {
            return;
        }

        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        // Appending during a pass raises Count, so a walk that rereads it reaches the newcomer in
        // the same pass.
        SetSlot(behaviour, Count);
        items[Count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        var slot = Slot(behaviour);
        if (slot < 0)
        {
            return;
        }

        items[slot] = null;
        SetSlot(behaviour, -1);
        holes++;
        if (passDepth == 0)
        {
            Compact();
        }
    }

    public void BeginPass() => passDepth++;

    public void EndPass()
    {
        passDepth--;
        if (passDepth == 0 && holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            var behaviour = items[read];
            if (behaviour is null)
            {
                continue;
            }

            // write never overtakes read, so entries can move in place: [A, null, C] gives C slot
            // 1 and Count 2, and clearing index 2 drops the leftover reference.
            SetSlot(behaviour, write);
            items[write++] = behaviour;
        }

        Array.Clear(items, write, Count - write);
        Count = write;
        holes = 0;
    }

    private int Slot(Behaviour behaviour) => call switch
    {
        BehaviourCalls.Update => behaviour.UpdateSlot,
        BehaviourCalls.FixedUpdate => behaviour.FixedUpdateSlot,
        _ => behaviour.LateUpdateSlot,
    };

    private void SetSlot(Behaviour behaviour, int slot)
    {
        switch (call)
        {
            case BehaviourCalls.Update:
                behaviour.UpdateSlot = slot;
                break;
            case BehaviourCalls.FixedUpdate:
                behaviour.FixedUpdateSlot = slot;
                break;
            default:
                behaviour.LateUpdateSlot = slot;
                break;
        }
    }
}
