using Engine;
using Glimmerun;
using Kiln;

namespace ReloadFixture;

// Two builds of this file stand for the game's code before and after an edit: the second (NEXT) renames one
// field, retypes another and adds one. Nothing else differs.

public class Shared : KilnObject
{
    public string Name = "";
}

public class Pal : KilnObject
{
    public Pal? Other;
}

public class Plain
{
    public int Value;
}

public class Node
{
    public Node? Next;
}

public struct Point
{
    public float X, Y;
}

public class Root : KilnObject
{
    public Shared? A, B;
    public Pal? Left;
    public Plain? P1, P2;
    public Node? Loop;
    public GameObject? Scene;
    public int[]? Numbers;
    public string? Text;
#if NEXT
    public int RenamedLater;
    public string? Retyped;
    public int Added;
#else
    public int Renamed;
    public int Retyped;
#endif
    [DontReload] public int Skipped;
    public Dictionary<Shared, int>? ByKey;
    public HashSet<Plain>? Set;
    public Action? Inside;
    public Action? Outside;
    public Point Where;
    public List<Shared>? List;
    public Shared[]? Array;
    public object? Boxed;
    private int hidden;

    public int Hidden => hidden;

    void Ping() { }

    public static Root Build(GameObject scene, Action outside)
    {
        var shared = new Shared { Name = "shared" };
        var left = new Pal();
        left.Other = new Pal { Other = left };
        var plain = new Plain { Value = 7 };
        var loop = new Node();
        loop.Next = new Node { Next = loop };
        var root = new Root
        {
            A = shared, B = shared, Left = left, P1 = plain, P2 = plain, Loop = loop, Scene = scene,
            Numbers = [1, 2, 3], Text = "text",
            ByKey = new Dictionary<Shared, int> { [shared] = 5 },
            Set = [plain],
            Outside = outside,
            Where = new Point { X = 1, Y = 2 },
            List = [shared],
            Array = [shared, new Shared { Name = "other" }],
            Boxed = plain,
            hidden = 9,
#if !NEXT
            Renamed = 3,
            Retyped = 4,
#endif
            Skipped = 6,
        };
        root.Inside = root.Ping;
        return root;
    }
}
