namespace Engine.Compat;

/// <summary>A named clip length; the animation state machine only needs how long a state's motion runs.</summary>
public sealed class AnimationClip
{
    public string name = "";
    public float length;
    public bool isLooping;

    public AnimationClip() { }

    public AnimationClip(string name, float length, bool isLooping = false)
    {
        this.name = name;
        this.length = length;
        this.isLooping = isLooping;
    }
}

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type = AnimatorControllerParameterType.Float;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    public int nameHash => Animator.StringToHash(name);
}

/// <summary>A state of a layer; its motion's length is the state's length at speed 1.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public int layer;
    public AnimationClip? motion;
    public float speed = 1f;
}

/// <summary>States, layers and parameters of an animation state machine. The first state of a layer is its default.</summary>
public sealed class AnimatorController
{
    public string name = "";
    public List<string> layers = new() { "Base Layer" };
    public List<AnimatorState> states = new();
    public List<AnimatorControllerParameter> parameters = new();

    /// <summary>The distinct clips of the states, in state order.</summary>
    public AnimationClip[] animationClips
    {
        get
        {
            var clips = new List<AnimationClip>();
            foreach (var s in states)
                if (s.motion is not null && !clips.Contains(s.motion)) clips.Add(s.motion);
            return clips.ToArray();
        }
    }

    public string LayerName(int layer) => layer >= 0 && layer < layers.Count ? layers[layer] : "";
}

/// <summary>What a layer is playing: the state's hashes, its length and the time in it (loops counted in the integer part).</summary>
public readonly struct AnimatorStateInfo
{
    readonly string stateName;
    readonly string fullPath;

    internal AnimatorStateInfo(string stateName, string fullPath, float length, float normalizedTime, float speed)
    {
        this.stateName = stateName;
        this.fullPath = fullPath;
        this.length = length;
        this.normalizedTime = normalizedTime;
        this.speed = speed;
    }

    public float length { get; }
    public float normalizedTime { get; }
    public float speed { get; }
    public int shortNameHash => Animator.StringToHash(stateName ?? "");
    public int fullPathHash => Animator.StringToHash(fullPath ?? "");

    /// <summary>Matches the state's own name or its "Layer.State" path.</summary>
    public bool IsName(string name) => name == stateName || name == fullPath;
}

/// <summary>
/// The least animation state machine the framework's helpers need: parameters, one current state per layer,
/// time advancing by the scaled frame time × speed, and playing a state from a chosen normalised time.
/// </summary>
public sealed class Animator : Behaviour
{
    AnimatorController? controller;
    readonly Dictionary<string, float> values = new(StringComparer.Ordinal);
    AnimatorState?[] current = Array.Empty<AnimatorState?>();
    // "Layer.State" of each layer's current state, made when the state changes: state queries run every frame.
    string[] currentPaths = Array.Empty<string>();
    float[] elapsed = Array.Empty<float>();

    /// <summary>Playback speed of every layer; 0 freezes the animator.</summary>
    public float speed = 1f;

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            values.Clear();
            int layers = value?.layers.Count ?? 0;
            current = new AnimatorState?[layers];
            currentPaths = new string[layers];
            elapsed = new float[layers];
            for (int l = 0; l < layers; l++)
                SetCurrent(l, FirstStateOn(l));
        }
    }

    /// <summary>A stable 32-bit hash of a name (FNV-1a over UTF-16 units).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    public AnimatorControllerParameter[] parameters => controller?.parameters.ToArray() ?? Array.Empty<AnimatorControllerParameter>();

    public int parameterCount => controller?.parameters.Count ?? 0;

    public int layerCount => controller?.layers.Count ?? 0;

    public bool GetBool(string name) => Read(name, AnimatorControllerParameterType.Bool) != 0f;
    public void SetBool(string name, bool value) => Write(name, AnimatorControllerParameterType.Bool, value ? 1f : 0f);
    public float GetFloat(string name) => Read(name, AnimatorControllerParameterType.Float);
    public void SetFloat(string name, float value) => Write(name, AnimatorControllerParameterType.Float, value);
    public int GetInteger(string name) => (int)Read(name, AnimatorControllerParameterType.Int);
    public void SetInteger(string name, int value) => Write(name, AnimatorControllerParameterType.Int, value);

    AnimatorControllerParameter? Find(string name)
    {
        if (controller is null) return null;
        foreach (var p in controller.parameters)
            if (p.name == name) return p;
        return null;
    }

    float Read(string name, AnimatorControllerParameterType type)
    {
        var p = Find(name);
        if (p is null || p.type != type)
        {
            Log.Error($"Animator '{Name}': no {type} parameter '{name}'.");
            return 0f;
        }
        if (values.TryGetValue(name, out float v)) return v;
        return type switch
        {
            AnimatorControllerParameterType.Float => p.defaultFloat,
            AnimatorControllerParameterType.Int => p.defaultInt,
            _ => p.defaultBool ? 1f : 0f,
        };
    }

    void Write(string name, AnimatorControllerParameterType type, float value)
    {
        var p = Find(name);
        if (p is null || p.type != type)
        {
            Log.Error($"Animator '{Name}': no {type} parameter '{name}'.");
            return;
        }
        values[name] = value;
    }

    /// <summary>Plays the named state of the layer (−1: the first layer that has it) from a normalised time (negative infinity: from its start).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>As above by short or full-path hash; hash 0 means the layer's current state.</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (controller is null) return;
        int l = layer < 0 ? 0 : layer;
        AnimatorState? state = stateNameHash == 0 && l < current.Length ? current[l] : FindState(stateNameHash, layer, out l);
        if (state is null || l >= current.Length)
        {
            Log.Error($"Animator '{Name}': no state of hash {stateNameHash} on layer {layer}.");
            return;
        }
        SetCurrent(l, state);
        float t = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime;
        elapsed[l] = t * LengthOf(state);
    }

    AnimatorState? FindState(int hash, int layer, out int foundLayer)
    {
        foundLayer = layer < 0 ? 0 : layer;
        foreach (var s in controller!.states)
        {
            if (layer >= 0 && s.layer != layer) continue;
            if (StringToHash(s.name) == hash || StringToHash(controller.LayerName(s.layer) + "." + s.name) == hash)
            {
                foundLayer = s.layer;
                return s;
            }
        }
        return null;
    }

    void SetCurrent(int layer, AnimatorState? state)
    {
        if (layer < current.Length && ReferenceEquals(current[layer], state) && currentPaths[layer] is not null) return;
        current[layer] = state;
        currentPaths[layer] = state is null ? "" : controller!.LayerName(layer) + "." + state.name;
    }

    AnimatorState? FirstStateOn(int layer)
    {
        foreach (var s in controller!.states)
            if (s.layer == layer) return s;
        return null;
    }

    static float LengthOf(AnimatorState s) => s.motion?.length ?? 0f;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex < 0 || layerIndex >= current.Length || current[layerIndex] is not { } s)
            return default;
        float length = LengthOf(s);
        float normalized = length > 0f ? elapsed[layerIndex] / length : 0f;
        return new AnimatorStateInfo(s.name, currentPaths[layerIndex], length, normalized, s.speed);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime * speed;
        if (dt == 0f) return;
        for (int l = 0; l < current.Length; l++)
            if (current[l] is { } s) elapsed[l] += dt * s.speed;
    }
}
