/*
 * Tests SlotList, which stays packed by moving its last item into a freed slot and keeps each
 * item's index in the item itself. Between BeginPass and EndPass a removal leaves a null hole
 * instead, so the indexes of a running loop stay valid, and EndPass closes the holes. List builds
 * a lettered list and Names turns one back into a string, checking the stored indexes as it goes.
 */
namespace Engine.Tests.Core;

public class SlotListTests
{
    sealed class Item(string name)
    {
        public readonly string Name = name;
        /// <summary>
        /// Written by the list through the setter it is given; -1 means the item is in no list.
        /// </summary>
        public int Slot = -1;
        public override string ToString() => Name;
    }

    static SlotList<Item> List(out Item[] items, int n)
    {
        var list = new SlotList<Item>(static x => x.Slot, static (x, i) => x.Slot = i, 2);
        items = new Item[n];
        for (int i = 0; i < n; i++) list.Add(items[i] = new Item(((char)('a' + i)).ToString()));
        return list;
    }

    static string Names(SlotList<Item> list)
    {
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++)
        {
            var x = list[i];
            names.Add(x?.Name ?? "_");
            if (x is not null) Assert.Equal(i, x.Slot);   // every item knows where it sits
        }
        return string.Join("", names);
    }

    [Fact]
    public void RemovalSwapsTheLastItemInAndReturnsIt()
    {
        var list = List(out var x, 5);   // abcde
        Assert.Same(x[4], list.Remove(x[1]));
        Assert.Equal("aecd", Names(list));
        Assert.Null(list.Remove(x[3]));  // the last one: nothing moves
        Assert.Null(list.Remove(x[1]));  // already gone
        Assert.Equal(-1, x[1].Slot);
        list.Add(x[0]);                  // already in: no second slot
        Assert.Equal("aec", Names(list));
    }

    [Fact]
    public void APassVisitsEveryItemThatStaysOnceWhateverIsRemovedOrAdded()
    {
        var list = List(out var x, 6);   // abcdef
        var visited = new List<string>();
        // The bound is taken once, so items added during the pass do not lengthen it.
        int n = list.BeginPass();
        for (int i = 0; i < n; i++)
        {
            var item = list[i];
            if (item is null) continue;
            visited.Add(item.Name);
            if (item == x[1])
            {
                list.Remove(x[4]);       // not yet visited: must not be
                list.Remove(x[0]);       // already visited
                list.Remove(x[1]);       // the one being visited
                list.Add(new Item("g")); // added during the pass: next pass
            }
        }
        // Six items, less three removed, plus one added.
        Assert.Equal(4, list.LiveCount);
        list.EndPass();

        Assert.Equal("abcdf", string.Concat(visited));
        Assert.Equal(4, list.Count);
        // The holes of a and b are filled from the tail by g and f, while c and d keep their
        // slots.
        Assert.Equal("gfcd", Names(list));
    }
}
