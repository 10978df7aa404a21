/*
 * Recycles finished sequences: the sweep that ends AdvanceSequences moves reusable ones onto a
 * stack, which RentSequence draws on before it allocates.
 */
using System.Collections;

namespace Corvalune.Engine.Core;

// Sequences no caller holds are kept once done and handed out again.
public sealed partial class World
{
    private readonly Stack<Sequence> idleSequences = new();

    internal Sequence RentSequence(Component owner, IEnumerator routine)
    {
        if (idleSequences.Count == 0)
        {
            return new Sequence(owner, routine) { reusable = true };
        }
        var seq = idleSequences.Pop();
        seq.Reuse(owner, routine);
        return seq;
    }

    private void RemoveDoneSequences()
    {
        int n = sequences.Count;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var s = sequences[i];
            if (!s.isDone)
            {
                // Survivors slide down in order: of three with only the second done, the third
                // moves to index 1 and RemoveRange(2, 1) cuts the tail.
                sequences[kept++] = s;
            }
            else if (s.reusable)
            {
                // Comes before the push, while s.owner is still the old owner; a later rent passes
                // Reuse a new one.
                s.owner.Forget(s);
                idleSequences.Push(s);
            }
        }
        sequences.RemoveRange(kept, n - kept);
    }
}
