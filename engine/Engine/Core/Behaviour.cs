/*
 * Carries a component through its lifecycle by comparing its effective state with the notices
 * already given. Activity changes arrive through OnHierarchyActiveChanged, which runs Awake once
 * and then lets SyncEnableNotice choose between OnEnable and OnDisable; the enabled setter joins
 * at that second step. Start, Update and the application notices have Run wrappers for callers
 * elsewhere in the engine. Each callback runs under an exception filter, so an exception is
 * swallowed only when GameCodeErrors.Caught returns true. Routines are held by the current scene
 * and stopped by owner.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// A component with an enabled flag and the scene lifecycle: Awake on first activation,
/// OnEnable/OnDisable on real changes only, Start before the first Update, OnDestroy.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledSelf = true;
    internal bool awoken;
    internal bool started;
    /// <summary>
    /// True from just before OnEnable runs until just before the matching OnDisable, which keeps
    /// the two notices paired.
    /// </summary>
    internal bool enableNotified;
    internal readonly bool hasUpdate;
    internal int updateSlot = -1;

    static readonly ConcurrentDictionary<Type, bool> overridesUpdate = new();

    protected Behaviour()
    {
        // The lookup finds the most derived parameterless Update, so the flag is false only while
        // that is still the empty one declared here. The answer is cached by concrete type,
        // sparing later instances the reflection.
        hasUpdate = overridesUpdate.GetOrAdd(GetType(), static t =>
            t.GetMethod(nameof(Update), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour));
    }

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            // On an inactive object only the flag changes; the notice waits until
            // OnHierarchyActiveChanged reports activation.
            if (IsAlive && GameObjectOrNull is { activeInHierarchy: true })
                SyncEnableNotice();
        }
    }

    public bool isActiveAndEnabled => enabledSelf && IsAlive && GameObjectOrNull is { activeInHierarchy: true };

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDestroy() { }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal override void OnAttached() => Scene.Current.RegisterBehaviour(this);

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active && !awoken)
        {
            // Set before the call, so an Awake that throws or toggles its own object's activity is
            // not run a second time.
            awoken = true;
            try { Awake(); }
            catch (Exception e) when (GameCodeErrors.Caught(this, nameof(Awake), e)) { }
            // Awake may have destroyed or deactivated its own object, and OnEnable must not follow
            // then.
            if (!IsAlive || GameObjectOrNull is not { activeInHierarchy: true }) return;
        }
        SyncEnableNotice();
        // Only deactivating the object stops routines; setting enabled to false leaves them
        // running.
        if (!active)
            Scene.Current.Routines.StopOwnedBy(this);
    }

    // Raises OnEnable or OnDisable only when the effective state differs from the last notice.
    void SyncEnableNotice()
    {
        bool shouldBeEnabled = enabledSelf && awoken && IsAlive && GameObjectOrNull is { activeInHierarchy: true };
        if (shouldBeEnabled == enableNotified) return;
        // Recorded before the callback because the callback may re-enter. If OnEnable sets enabled
        // to false, the nested call sees false against true and runs OnDisable at once.
        enableNotified = shouldBeEnabled;
        if (shouldBeEnabled)
        {
            try { OnEnable(); }
            catch (Exception e) when (GameCodeErrors.Caught(this, nameof(OnEnable), e)) { }
        }
        else RunOnDisable();
    }

    internal override void OnRemoved()
    {
        // The enabled flag and the object may still be active here, so OnDisable is raised
        // directly instead of through SyncEnableNotice. A behaviour that never awoke gets no
        // OnDestroy.
        if (enableNotified)
        {
            enableNotified = false;
            RunOnDisable();
        }
        Scene.Current.Routines.StopOwnedBy(this);
        if (awoken)
        {
            try { OnDestroy(); }
            catch (Exception e) when (GameCodeErrors.Caught(this, nameof(OnDestroy), e)) { }
        }
        Scene.Current.UnregisterBehaviour(this);
    }

    void RunOnDisable()
    {
        try { OnDisable(); }
        catch (Exception e) when (GameCodeErrors.Caught(this, nameof(OnDisable), e)) { }
    }

    internal void RunStart()
    {
        started = true;
        try { Start(); }
        catch (Exception e) when (GameCodeErrors.Caught(this, nameof(Start), e)) { }
    }

    internal void RunUpdate()
    {
        try { Update(); }
        catch (Exception e) when (GameCodeErrors.Caught(this, nameof(Update), e)) { }
    }

    internal void RunApplicationPause(bool paused)
    {
        try { OnApplicationPause(paused); }
        catch (Exception e) when (GameCodeErrors.Caught(this, nameof(OnApplicationPause), e)) { }
    }

    internal void RunApplicationQuit()
    {
        try { OnApplicationQuit(); }
        catch (Exception e) when (GameCodeErrors.Caught(this, nameof(OnApplicationQuit), e)) { }
    }

    // Stepwise routines owned by this behaviour.

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // The object must be active, but enabled is not checked, so a disabled behaviour can still
        // start routines.
        if (!IsAlive || GameObjectOrNull is not { activeInHierarchy: true })
        {
            Log.Error($"Routine not started: '{Name}' is inactive or destroyed.");
            return null;
        }
        return Scene.Current.Routines.Start(this, routine);
    }

    /// <summary>
    /// A null handle, as StartRoutine returns for an inactive object, is ignored.
    /// </summary>
    public void StopRoutine(Routine? handle) => handle?.Stop();

    public void StopRoutine(IEnumerator? routine)
    {
        if (routine is not null) Scene.Current.Routines.StopByEnumerator(this, routine);
    }

    public void StopAllRoutines() => Scene.Current.Routines.StopOwnedBy(this);
}
