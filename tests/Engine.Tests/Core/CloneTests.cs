/*
 * Checks what EngineObject.Instantiate copies, what it shares and what it leaves behind.
 * References to objects inside the cloned tree must lead to their counterparts in the copy,
 * references to objects outside it stay as they are, and plain data such as lists and gradients
 * becomes the copy's own. Holder carries fields of these kinds; the tests fill it on an original,
 * clone it and compare the two sides. The second test clones by component instead of by object and
 * adds UI rectangles, an inactive original and a destroyed one.
 */
using System.Numerics;

namespace Engine.Tests.Core;

[Collection(EngineCollection.Name)]
public class CloneTests
{
    sealed class Holder : Behaviour
    {
        public int count;
        public Transform? inside;
        public SpriteRenderer? insideRenderer;
        public GameObject? outside;
        public List<int> numbers = new();
        public Holder?[] peers = [];
        public Gradient fade = new();
        /// <summary>
        /// Private but marked with SerializeField, and expected to be copied like the public
        /// fields; Hidden lets the test reach it.
        /// </summary>
        [SerializeField] float hidden;
        public float Hidden { get => hidden; set => hidden = value; }
        /// <summary>
        /// -1 means Awake has not run. Awake stores the count it found, which shows whether fields
        /// were filled before waking.
        /// </summary>
        public int seenInAwake = -1;
        public readonly UIEvent clicked = new();
        protected override void Awake() => seenInAwake = count;
    }

    [Fact]
    public void CloneCopiesTheTreeAndPointsInnerReferencesAtTheCopy()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("Elsewhere");
        var root = new GameObject("Row");
        root.tag = "Respawn";
        root.layer = 3;
        root.transform.localPosition = new Vector3(10, 20, 0);
        var child = new GameObject("Icon", root.transform);
        child.transform.localScale = new Vector3(2, 2, 1);
        var sprite = child.AddComponent<SpriteRenderer>();
        sprite.sortingOrder = 7;
        var hiddenChild = new GameObject("Badge", root.transform, active: false);
        var holder = root.AddComponent<Holder>();
        holder.count = 5;
        holder.inside = child.transform;
        holder.insideRenderer = sprite;
        holder.outside = outside;
        holder.numbers.AddRange([1, 2]);
        // A reference to itself inside an array: the clone must hold its own Holder here, so
        // elements are remapped as well as direct fields.
        holder.peers = [holder, null];
        holder.fade.SetKeys([new GradientColorKey(Color.red, 0)], [new GradientAlphaKey(0.5f, 0)]);
        holder.Hidden = 0.25f;
        int clicks = 0;
        holder.clicked.AddListener(() => clicks++);
        var off = root.AddComponent<Holder>();
        off.enabled = false;
        var parent = new GameObject("List");
        parent.transform.position = new Vector3(100, 0, 0);

        var copy = EngineObject.Instantiate(root, parent.transform);

        Assert.Equal("Row(Clone)", copy.Name);
        Assert.Same(parent.transform, copy.transform.parent);
        // 100 from the parent plus the row's local 10 gives 110.
        Assert.Equal(new Vector3(110, 20, 0), copy.transform.position);   // local placement kept under the new parent
        Assert.Equal(("Respawn", 3), (copy.tag, copy.layer));
        var copyChild = copy.transform.Find("Icon")!;
        Assert.Equal(new Vector3(2, 2, 1), copyChild.localScale);
        Assert.Equal(7, copyChild.gameObject.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.False(copy.transform.Find("Badge")!.gameObject.activeSelf);
        Assert.False(hiddenChild.activeSelf);

        var h = copy.GetComponents<Holder>();
        Assert.Equal(2, h.Length);
        Assert.Equal(5, h[0].seenInAwake);                 // fields were set before it woke
        Assert.Same(copyChild, h[0].inside);
        Assert.Same(copyChild.gameObject.GetComponent<SpriteRenderer>(), h[0].insideRenderer);
        Assert.Same(outside, h[0].outside);
        Assert.Same(h[0], h[0].peers[0]);
        Assert.Equal(0.25f, h[0].Hidden);
        Assert.False(h[1].enabled);

        // Plain data is the copy's own; listeners stay with the original.
        h[0].numbers.Add(3);
        h[0].fade.colorKeys[0].color = Color.blue;
        Assert.Equal([1, 2], holder.numbers);
        Assert.Equal(Color.red, holder.fade.colorKeys[0].color);
        h[0].clicked.Invoke();
        Assert.Equal(0, clicks);
        Assert.Same(child.transform, holder.inside);
    }

    [Fact]
    public void ComponentCloneReturnsTheCopysComponentAndUiRectsKeepTheirAnchoring()
    {
        using var host = new HeadlessHost();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var row = GameObject.CreateUI("Row", canvas.transform);
        var rt = row.rectTransform!;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(-40, 80);
        rt.anchoredPosition = new Vector2(0, -20);
        row.AddComponent<Holder>();
        var second = row.AddComponent<Holder>();
        second.count = 9;
        var inactive = GameObject.CreateUI("Template", canvas.transform, active: false);

        // Row has two Holders and the second is cloned. Count 9 shows that the returned component
        // is the counterpart of that one, not the first Holder on the copy.
        var copy = EngineObject.Instantiate(second, canvas.transform);
        var rowCopy = copy.gameObject.rectTransform!;

        Assert.Equal(9, copy.count);
        Assert.NotSame(second, copy);
        Assert.Equal((rt.anchorMin, rt.anchorMax, rt.pivot, rt.sizeDelta, rt.anchoredPosition),
                     (rowCopy.anchorMin, rowCopy.anchorMax, rowCopy.pivot, rowCopy.sizeDelta, rowCopy.anchoredPosition));
        // The anchors span the parent's width, so the width is the parent's 1080 plus the
        // sizeDelta.x of -40, giving 1040. Both y anchors are 1, so the height is sizeDelta.y
        // itself.
        Assert.Equal(new Vector2(1040, 80), rowCopy.Size);
        // An inactive original gives an inactive copy that has not woken.
        Assert.False(EngineObject.Instantiate(inactive).activeSelf);
        EngineObject.DestroyImmediate(inactive);
        // The C# reference is still non-null after the destroy, so Instantiate has to notice the
        // destroyed state itself.
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(inactive));
    }
}
