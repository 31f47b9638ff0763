/*
 * Reads scene-object templates from JSON and builds live object trees from them. Template.Parse
 * makes a tree of Nodes, keeping field values as cloned JSON. Instantiate has Build create the
 * objects and components, then applies a NodePlan to each, and activates the root last. Ordinary
 * clones keep the plan on its Node, so later clones skip the member lookup and the reading of
 * shareable values; checking runs make fresh plans. PrefetchedTemplate does the parsing ahead of
 * time and holds back the problems until they are asked for.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine.Content;

/// <summary>How a template is cloned.</summary>
public sealed class TemplateOptions
{
    /// <summary>
    /// The transform the clone's root is created under; null creates it without a parent.
    /// </summary>
    public Transform? Parent;
    /// <summary>False leaves the clone inactive, so nothing wakes until the caller activates it.</summary>
    public bool Activate = true;
    /// <summary>Added to the root's name, as clones are named.</summary>
    public string NameSuffix = "(Clone)";
    /// <summary>
    /// Resolves asset references while fields are read; BundleLoader.Resolver is used when this is
    /// null.
    /// </summary>
    public IAssetResolver? Assets;
    /// <summary>When set, asset references are only checked against it (the builder).</summary>
    public IAssetCatalog? Catalog;
    /// <summary>Where problems go; the error log unless set.</summary>
    public Action<string>? Report;
    /// <summary>Unknown keys are problems too.</summary>
    public bool Strict;
}

/// <summary>A template parsed on a worker thread; the problems it met are reported by whoever takes it.</summary>
sealed class PrefetchedTemplate
{
    /// <summary>
    /// Null when the text could not be parsed or any problem was counted; Problems then says why.
    /// </summary>
    public Template? Template;
    /// <summary>
    /// Filled during Parse in place of logging, and read by Report afterwards. It is a plain list,
    /// so Parse must have finished before another thread reads it.
    /// </summary>
    public readonly List<string> Problems = new();

    /// <summary>
    /// Besides parsing, looks up the members of the component types the template names, which moves
    /// that reflection off the thread that makes the first clone.
    /// </summary>
    public static PrefetchedTemplate Parse(BundleEntry entry)
    {
        var result = new PrefetchedTemplate();
        result.Template = Template.Parse(ContentText.Decode(entry.ReadBytes()), entry.Name, result.Problems.Add);
        result.Template?.LookUpMembers();
        return result;
    }

    /// <summary>
    /// Passes on the stored problems and then hands over the template. The list is not cleared, so
    /// a second call reports them again.
    /// </summary>
    public Template? Report(Action<string> report)
    {
        foreach (var p in Problems) report(p);
        return Template;
    }
}

/// <summary>
/// A scene-object tree read from JSON: name, tag, layer, active, a transform (or "rect" for a UI object),
/// components with their field values, children. Cloning builds the whole tree inactive, sets every field,
/// then activates it, so Awake sees its fields set and inactive parts wake when first shown.
/// </summary>
public sealed class Template
{
    /// <summary>
    /// One authored object. Parsing fills it and cloning only reads it, apart from Plan, so a
    /// single Node tree serves any number of clones.
    /// </summary>
    internal sealed class Node
    {
        public string Name = "GameObject";
        public string? Tag;
        /// <summary>
        /// Kept as JSON, either a name or a number, because names are looked up when a clone is
        /// built and so follow the layer names in force at that time.
        /// </summary>
        public JsonElement? Layer;
        public bool Active = true;
        public bool Ui;
        /// <summary>
        /// The contents of "transform" or "rect", whichever was given; Ui tells which. Null leaves
        /// the new object's transform as it was created.
        /// </summary>
        public JsonElement? TransformBlock;
        public readonly List<(string Type, JsonElement Fields)> Components = new();
        public readonly List<Node> Children = new();
        /// <summary>Path from the root ("" for the root), for messages.</summary>
        public string Path = "";
        /// <summary>
        /// Set by the first ordinary clone and reused by later ones; strict or catalog runs neither
        /// read nor set it.
        /// </summary>
        public NodePlan? Plan;
    }

    // What a clone does to one object, worked out once: values that cannot be shared (references,
    // assets, lists, records) stay JSON and are read per clone; everything else is read once.
    internal sealed class NodePlan
    {
        /// <summary>
        /// Null in any of these three means the block gave no usable value, and the clone's
        /// transform keeps what it has.
        /// </summary>
        public Vector3? Position;
        public Quaternion? Rotation;
        public Vector3? Scale;
        public List<Step> TransformSteps = new();
        /// <summary>
        /// This list and the two after it run in parallel: entry i in each belongs to the i-th
        /// component that Build managed to add. Adding to one without the others would apply
        /// settings to the wrong component.
        /// </summary>
        public readonly List<List<Step>> ComponentSteps = new();
        public readonly List<bool?> Enabled = new();
        public readonly List<PropertyInfo?> EnabledProperty = new();
    }

    /// <summary>
    /// One member to set. When Json is present it is read anew for each clone; otherwise Constant
    /// is used as it stands, and it may itself be null.
    /// </summary>
    internal sealed class Step
    {
        public required ContentMember Member;
        public object? Constant;
        public JsonElement? Json;
        public required string Where;
    }

    /// <summary>
    /// Used for the text of the unknown-key message only. The switch in ParseNode decides what is
    /// accepted, so a new key has to be added in both places.
    /// </summary>
    static readonly string[] nodeKeys = ["name", "tag", "layer", "active", "transform", "rect", "components", "children"];
    /// <summary>
    /// Keys that MakePlan reads itself; Steps skips them so they are neither applied twice nor
    /// reported as unknown fields.
    /// </summary>
    static readonly string[] transformKeys = ["position", "rotation", "scale"];
    static readonly string[] componentKeys = ["$type", "enabled"];

    readonly Node root;

    Template(string name, Node root)
    {
        Name = name;
        this.root = root;
    }

    /// <summary>The asset name the template was loaded under.</summary>
    public string Name { get; }

    /// <summary>The root object's authored name.</summary>
    public string RootName => root.Name;

    /// <summary>Reads a template; null (with the problem reported) when the text is not one.</summary>
    public static Template? Parse(string json, string name, Action<string>? report = null)
    {
        report ??= Log.Error;
        try
        {
            // The document is disposed when this method returns, so any element kept in a Node
            // must be cloned first; reading an uncloned one later would throw
            // ObjectDisposedException.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            int problems = 0;
            void Count(string m) { problems++; report(m); }
            var node = ParseNode(doc.RootElement, name, Count, isRoot: true);
            // Parsing goes on past most problems so that they can be reported together, but a
            // single one is enough to refuse the template.
            return node is null || problems > 0 ? null : new Template(name, node);
        }
        catch (JsonException e)
        {
            report($"{name}: not valid JSON ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Reads one object and, by recursion, its children. Returns null only when the element is not
    /// a JSON object. Other problems are reported and the node is still returned, leaving Parse to
    /// reject the whole through its count.
    /// </summary>
    static Node? ParseNode(JsonElement e, string where, Action<string> report, bool isRoot, string parentPath = "")
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            report($"{where}: an object must be a JSON object");
            return null;
        }
        var node = new Node();
        // The name is read ahead of the loop because messages and the children's paths use it,
        // wherever the key stands in the JSON.
        if (e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) node.Name = n.GetString()!;
        else if (!isRoot) report($"{where}: a child needs a \"name\"");
        // A root without a name takes the template's name, which is what the where argument holds
        // for the root.
        if (isRoot && !e.TryGetProperty("name", out _)) node.Name = where;
        // The root's own name is left out of paths: a child "Wing" of the root has the path
        // "Wing", and its child "Tip" has "Wing/Tip".
        node.Path = isRoot ? "" : parentPath.Length == 0 ? node.Name : $"{parentPath}/{node.Name}";
        where = isRoot ? where : $"{where}/{node.Name}";
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                    break;
                case "tag":
                    if (p.Value.ValueKind == JsonValueKind.String) node.Tag = p.Value.GetString();
                    else report($"{where}: \"tag\" must be text");
                    break;
                case "layer":
                    if (p.Value.ValueKind is JsonValueKind.String or JsonValueKind.Number) node.Layer = p.Value.Clone();
                    else report($"{where}: \"layer\" must be a layer name or number");
                    break;
                case "active":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = p.Value.GetBoolean();
                    else report($"{where}: \"active\" must be true or false");
                    break;
                case "transform" or "rect":
                    // The two keys share one slot, so whichever comes second is reported, as is
                    // the same key given twice.
                    if (p.Value.ValueKind != JsonValueKind.Object) report($"{where}: \"{p.Name}\" must be an object");
                    else if (node.TransformBlock is not null) report($"{where}: give either \"transform\" or \"rect\", not both");
                    else
                    {
                        node.TransformBlock = p.Value.Clone();
                        node.Ui = p.Name == "rect";
                    }
                    break;
                case "components":
                    if (p.Value.ValueKind != JsonValueKind.Array) { report($"{where}: \"components\" must be a list"); break; }
                    foreach (var c in p.Value.EnumerateArray())
                    {
                        // The whole element is kept, "$type" and "enabled" included, which is why
                        // componentKeys has to skip them later.
                        if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("$type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 } typeName)
                            node.Components.Add((typeName, c.Clone()));
                        else report($"{where}: every component needs a \"$type\"");
                    }
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) { report($"{where}: \"children\" must be a list"); break; }
                    // A child that is not an object is left out here, but it has already been
                    // counted as a problem.
                    foreach (var c in p.Value.EnumerateArray())
                        if (ParseNode(c, where, report, isRoot: false, node.Path) is { } child) node.Children.Add(child);
                    break;
                default:
                    report($"{where}: unknown key \"{p.Name}\" (expected one of {string.Join(", ", nodeKeys)})");
                    break;
            }
        }
        return node;
    }

    /// <summary>
    /// Works out, ahead of the first clone, the settable members of every component type the template names (the
    /// reflection a first clone would do); the results are shared, and safe to make on any thread.
    /// </summary>
    internal void LookUpMembers()
    {
        // An explicit stack replaces recursion; the order of visits does not matter, since the
        // calls only fill a shared lookup.
        var pending = new Stack<Node>();
        pending.Push(root);
        ContentMembers.For(typeof(Transform));
        ContentMembers.For(typeof(RectTransform));
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            // Unknown types are passed over silently here, because Build reports them for each
            // clone.
            foreach (var (typeName, _) in node.Components)
                if (ComponentRegistry.Find(typeName) is { } type) ContentMembers.For(type);
            foreach (var child in node.Children) pending.Push(child);
        }
    }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(new TemplateOptions { Parent = parent });

    /// <summary>Clones the template. Problems (unknown types, bad values, dangling references) are reported and skipped.</summary>
    public GameObject Instantiate(TemplateOptions options)
    {
        // Problems met while cloning do not abort it: a bad part is reported and skipped, and the
        // object is returned with the rest in place.
        var report = options.Report ?? Log.Error;
        // Filled by Build with parents before children, together with the components that were
        // really added and their JSON.
        var built = new List<(Node Node, GameObject Go, List<(Component, JsonElement)> Parts)>();
        var go = Build(root, options.Parent, isRoot: true, options, built, report);
        go.Name = root.Name + options.NameSuffix;

        var ctx = new ContentReadContext
        {
            Assets = options.Assets ?? BundleLoader.Resolver,
            Catalog = options.Catalog,
            Report = report,
            Strict = options.Strict,
        };
        // Checking runs (the builder) see every problem; ordinary clones reuse the plan and report once.
        bool reuse = !options.Strict && options.Catalog is null;
        // Set only after Build, because references are looked up from this clone's root and may
        // point at any object in the tree, including one later in the list. It also means a
        // resolved reference belongs to one clone and must not be stored in a shared plan.
        ctx.ResolveRef = (e, type, at) => ResolveReference(go, e, type, at, report);
        foreach (var (node, obj, parts) in built)
        {
            // A reused plan is matched to parts by index, so it relies on later clones adding the
            // same components in the same order as the first.
            var plan = reuse ? node.Plan ??= MakePlan(node, parts, ctx) : MakePlan(node, parts, ctx);
            var t = obj.transform;
            // Position, rotation and scale go first, and the remaining keys of the block follow in
            // the order the JSON gives them.
            if (plan.Position is { } p) t.localPosition = p;
            if (plan.Rotation is { } r) t.localRotation = r;
            if (plan.Scale is { } sc) t.localScale = sc;
            Run(t, plan.TransformSteps, ctx);
            for (int i = 0; i < parts.Count && i < plan.ComponentSteps.Count; i++)
            {
                var component = parts[i].Item1;
                Run(component, plan.ComponentSteps[i], ctx);
                // The switch is set after the component's fields. The property is not null here,
                // because MakePlan stores it whenever it stores a value.
                if (plan.Enabled[i] is { } enabled) plan.EnabledProperty[i]!.SetValue(component, enabled);
            }
        }
        // A template whose root is authored inactive stays inactive even when Activate is true.
        if (options.Activate && root.Active) go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Creates the object, its components and its children without setting fields. Tag and layer
    /// are set here, before any component is added.
    /// </summary>
    GameObject Build(Node node, Transform? parent, bool isRoot, TemplateOptions options, List<(Node, GameObject, List<(Component, JsonElement)>)> built, Action<string> report)
    {
        // The root starts inactive whatever it says, so nothing wakes before every field is set.
        bool active = !isRoot && node.Active;
        var go = node.Ui ? GameObject.CreateUI(node.Name, parent, active) : new GameObject(node.Name, parent, active);
        var parts = new List<(Component, JsonElement)>(node.Components.Count);
        built.Add((node, go, parts));
        string Where() => WhereOf(node);
        if (node.Tag is not null) go.tag = node.Tag;
        if (node.Layer is { } layer)
        {
            // A number that is not a whole 32-bit value, such as 2.5, becomes -1 and so fails the
            // range check below. The object then keeps the layer it was created with.
            int index = layer.ValueKind == JsonValueKind.Number ? (layer.TryGetInt32(out var i) ? i : -1) : Layers.NameToLayer(layer.GetString()!);
            if (index is >= 0 and < Layers.MaxLayers) go.layer = index;
            else report($"{Where()}: unknown layer {layer.GetRawText()}");
        }
        foreach (var (typeName, fields) in node.Components)
        {
            var type = ComponentRegistry.Find(typeName);
            if (type is null)
            {
                report($"{Where()}: {ComponentRegistry.Explain(typeName)}");
                continue;
            }
            // The object was created with its transform, so the type and its subclasses,
            // RectTransform among them, are refused here.
            if (typeof(Transform).IsAssignableFrom(type))
            {
                report($"{Where()}: the transform is set in the \"{(node.Ui ? "rect" : "transform")}\" block, not as a component");
                continue;
            }
            try
            {
                // Only a component that was really added enters parts, so the list can be shorter
                // than node.Components. Plans are made from parts for that reason.
                parts.Add((go.AddComponent(type), fields));
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or TargetInvocationException or MissingMethodException)
            {
                report($"{Where()}: cannot add {typeName}: {e.InnerException?.Message ?? e.Message}");
            }
        }
        foreach (var child in node.Children)
            Build(child, go.transform, isRoot: false, options, built, report);
        return go;
    }

    /// <summary>
    /// Turns a node's JSON into values and steps, using the real types of the components just
    /// built. A bad shareable value is reported here and gets no step, so with a reused plan it is
    /// reported for the first clone alone.
    /// </summary>
    NodePlan MakePlan(Node node, List<(Component, JsonElement)> parts, ContentReadContext ctx)
    {
        var plan = new NodePlan();
        var where = WhereOf(node);
        if (node.TransformBlock is { } block)
        {
            if (block.TryGetProperty("position", out var p) && ContentValues.TryRead(p, typeof(Vector3), ctx, $"{where}.position", out var pos) && pos is Vector3 v)
                plan.Position = v;
            if (block.TryGetProperty("rotation", out var r))
            {
                // A number turns about z; an object gives Euler angles in degrees.
                if (r.ValueKind == JsonValueKind.Number) plan.Rotation = Rotation.AboutZ(r.GetSingle());
                else if (ContentValues.TryRead(r, typeof(Vector3), ctx, $"{where}.rotation", out var euler) && euler is Vector3 ev) plan.Rotation = Rotation.Euler(ev);
            }
            if (block.TryGetProperty("scale", out var s)) plan.Scale = ReadScale(s, ctx, $"{where}.scale");
            // The type decides which extra keys the block may hold: a "rect" block is matched
            // against the members of RectTransform, a "transform" block against those of
            // Transform.
            var transformType = node.Ui ? typeof(RectTransform) : typeof(Transform);
            plan.TransformSteps = Steps(transformType, block, ctx, $"{where} {transformType.Name}", transformKeys);
        }
        foreach (var (component, fields) in parts)
        {
            var at = $"{where} {component.GetType().Name}";
            plan.ComponentSteps.Add(Steps(component.GetType(), fields, ctx, at, componentKeys));
            bool? enabled = null;
            PropertyInfo? prop = null;
            if (fields.TryGetProperty("enabled", out var en))
            {
                // Looked up on the component's actual type, since not every component can be
                // switched. Without a settable bool the key is reported and the component keeps
                // its own state.
                prop = component.GetType().GetProperty("enabled", BindingFlags.Instance | BindingFlags.Public);
                if (en.ValueKind is JsonValueKind.True or JsonValueKind.False && prop?.SetMethod is not null && prop.PropertyType == typeof(bool))
                    enabled = en.GetBoolean();
                else ctx.Report($"{at}: \"enabled\" must be true or false on a component that can be switched");
            }
            // Added even when null, so that the index stays in line with ComponentSteps.
            plan.Enabled.Add(enabled);
            plan.EnabledProperty.Add(enabled is null ? null : prop);
        }
        return plan;
    }

    // Problems name the template, then the object's path inside it.
    string WhereOf(Node node) => node.Path.Length == 0 ? $"{Name} (root)" : $"{Name}: {node.Path}";

    /// <summary>
    /// Makes one step per known key, in JSON order, which is also the order in which the members
    /// are set. Unknown keys are ignored unless the context is strict.
    /// </summary>
    static List<Step> Steps(Type type, JsonElement obj, ContentReadContext ctx, string where, string[] skip)
    {
        var steps = new List<Step>();
        var members = ContentMembers.For(type);
        foreach (var p in obj.EnumerateObject())
        {
            if (Array.IndexOf(skip, p.Name) >= 0) continue;
            if (!members.TryGetValue(p.Name, out var m))
            {
                if (ctx.Strict) ctx.Report($"{where}: {type.Name} has no field '{p.Name}'");
                continue;
            }
            var at = $"{where}.{p.Name}";
            // A shareable value is read now and reused as it is. Others, such as references and
            // lists, keep their JSON so that each clone gets its own object.
            if (ContentValues.IsShareable(m.Type, p.Value))
            {
                if (ContentValues.TryRead(p.Value, m.Type, ctx, at, out var value))
                    steps.Add(new Step { Member = m, Constant = value, Where = at });
            }
            else steps.Add(new Step { Member = m, Json = p.Value, Where = at });
        }
        return steps;
    }

    /// <summary>
    /// Applies the steps to one object. Steps are independent: a value that cannot be read or a
    /// setter that throws leaves that member alone, and the next step still runs.
    /// </summary>
    static void Run(object target, List<Step> steps, ContentReadContext ctx)
    {
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            object? value = step.Constant;
            if (step.Json is { } json && !ContentValues.TryRead(json, step.Member.Type, ctx, step.Where, out value)) continue;
            // Null cannot go into a plain value type, so an int member keeps its present value,
            // while an int? member is set to null.
            if (value is null && step.Member.Type.IsValueType && Nullable.GetUnderlyingType(step.Member.Type) is null) continue;
            try
            {
                step.Member.Set(target, value);
            }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException)
            {
                // Reflection wraps what a setter throws, so the inner message is preferred as the
                // one that tells the cause.
                ctx.Report($"{step.Where}: {e.InnerException?.Message ?? e.Message}");
            }
        }
    }

    /// <summary>
    /// A single number scales evenly, so 2 gives (2, 2, 2), while {"x": 3} gives (3, 1, 1). Null
    /// means the value was neither a number nor an object, and the transform's scale is then left
    /// alone.
    /// </summary>
    static Vector3? ReadScale(JsonElement s, ContentReadContext ctx, string where)
    {
        if (s.ValueKind == JsonValueKind.Number) return new Vector3(s.GetSingle());
        if (s.ValueKind != JsonValueKind.Object)
        {
            ctx.Report($"{where}: a number or {{\"x\",\"y\",\"z\"}}");
            return null;
        }
        // Missing axes keep 1, not the 0 a plain vector read would give.
        var scale = Vector3.One;
        foreach (var axis in s.EnumerateObject())
        {
            // A bad axis is reported and keeps 1; the other axes still count.
            if (axis.Value.ValueKind != JsonValueKind.Number) { ctx.Report($"{where}.{axis.Name}: not a number"); continue; }
            switch (axis.Name)
            {
                case "x": scale.X = axis.Value.GetSingle(); break;
                case "y": scale.Y = axis.Value.GetSingle(); break;
                case "z": scale.Z = axis.Value.GetSingle(); break;
                default: if (ctx.Strict) ctx.Report($"{where}: unknown axis '{axis.Name}'"); break;
            }
        }
        return scale;
    }

    /// <summary>
    /// Finds the object at the "ref" path in this clone, then picks what the field needs from it.
    /// The element must have a "ref" key, since GetProperty throws without one. Failures are
    /// reported and answer null.
    /// </summary>
    static object? ResolveReference(GameObject root, JsonElement e, Type type, string where, Action<string> report)
    {
        var path = e.GetProperty("ref").GetString() ?? "";
        var target = FindByPath(root, path);
        if (target is null)
        {
            report($"{where}: no object at path \"{path}\"");
            return null;
        }
        // The field's type decides what to fetch unless "component" names a type. With a field of
        // a base type, the name selects which component is meant.
        Type wanted = type;
        if (e.TryGetProperty("component", out var c))
        {
            var named = c.ValueKind == JsonValueKind.String ? ComponentRegistry.Find(c.GetString()!) : null;
            if (named is null)
            {
                report($"{where}: {ComponentRegistry.Explain(c.ValueKind == JsonValueKind.String ? c.GetString()! : c.GetRawText())}");
                return null;
            }
            wanted = named;
        }
        // A field typed as GameObject, object or EngineObject receives the object itself; any
        // other type is looked up among its components.
        object? found = wanted == typeof(GameObject) || wanted == typeof(object) || wanted == typeof(EngineObject) ? target : target.GetComponent(wanted);
        // The second test matters when "component" names a type that exists on the object but does
        // not fit the field; setting it would fail.
        if (found is null || !type.IsInstanceOfType(found))
        {
            report($"{where}: \"{path}\" has no {wanted.Name}{(wanted != type ? $" that is a {type.Name}" : "")}");
            return null;
        }
        return found;
    }

    /// <summary>"" is the root; "a/b" walks child names from it (inactive children included, first match).</summary>
    internal static GameObject? FindByPath(GameObject root, string path)
    {
        if (path is "" or ".") return root;
        // Each part must equal a child's name exactly. "Wing/Tip" goes to the root's child "Wing"
        // and then to its child "Tip"; a missing step gives null. The root's name is not compared,
        // so the suffix added to a clone's name does not disturb paths.
        var current = root.transform;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < current.childCount; i++)
                if (current.GetChild(i).gameObject.Name == part) { next = current.GetChild(i); break; }
            if (next is null) return null;
            current = next;
        }
        return current.gameObject;
    }
}
