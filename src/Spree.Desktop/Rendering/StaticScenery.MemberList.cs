/*
 * Keeps the members of one chunk as a doubly linked list whose links live in the entries, so an
 * entry can be in only one list at a time. StaticScenery's Join adds and its Leave removes, with
 * the entry's Chunk field telling whether it is in a list. FitBounds walks the list in the order
 * of joining.
 */
namespace Spree.Desktop.Rendering;

public sealed partial class StaticScenery
{
    /// <summary>A chunk's members, linked through the entries themselves: no list to grow.</summary>
    public struct MemberList
    {
        private Entry? first;
        private Entry? last;

        public int Count { get; private set; }

        public void Add(Entry e)
        {
            e.Next = null;
            e.Previous = last;
            if (last is null)
            {
                first = e;
            }
            else
            {
                last.Next = e;
            }
            last = e;
            Count++;
        }

        /// <summary>
        /// Membership is not checked: an unlinked entry looks like a sole member, so removing it
        /// would empty the list and still lower Count.
        /// </summary>
        public void Remove(Entry e)
        {
            if (e.Previous is null)
            {
                first = e.Next;
            }
            else
            {
                e.Previous.Next = e.Next;
            }
            if (e.Next is null)
            {
                last = e.Previous;
            }
            else
            {
                e.Next.Previous = e.Previous;
            }
            e.Next = null;
            e.Previous = null;
            Count--;
        }

        // The entries keep their stale links: they are dropped with the chunk, and joining sets both again.
        public void Clear()
        {
            first = null;
            last = null;
            Count = 0;
        }

        public readonly Enumerator GetEnumerator() => new(first);

        public struct Enumerator(Entry? first)
        {
            private Entry? next = first;

            public Entry Current { get; private set; } = null!;

            public bool MoveNext()
            {
                if (next is null)
                {
                    return false;
                }
                Current = next;
                // Steps on before the caller gets Current, so removing Current inside the loop
                // does not cut the walk short.
                next = next.Next;
                return true;
            }
        }
    }
}
