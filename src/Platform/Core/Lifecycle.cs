using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using AnvilRider.Platform.Logging;

namespace AnvilRider.Platform.Core;

/// <summary>
/// Runs the life-cycle notifications of components and keeps the lists the frame loop walks.
/// Every callback is guarded: an exception in one component is logged and the others go on.
/// </summary>
public sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<Behaviour> _scratch = new();
    // Only the behaviours whose type overrides the hook, each in creation order: most components
    // (renderers, images, labels) have no per-frame work, and walking them cost more than the work.
    private readonly FrameList _fixedUpdates = new(FrameHooks.FixedUpdate);
    private readonly FrameList _updates = new(FrameHooks.Update);
    private readonly FrameList _lateUpdates = new(FrameHooks.LateUpdate);
    private bool _compactPending;

    /// <summary>
    /// Keyed by type alone and shared by all worlds, so the reflection in FindHooks is not repeated
    /// for each component created.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FrameHooks> HooksByType = new();

    internal Lifecycle(World world) => _world = world;

    private ILog Log => _world.Log;

    /// <summary>Live behaviours in creation order.</summary>
    internal List<Behaviour> Behaviours => _behaviours;

    internal void OnObjectActivated(GameObject gameObject)
    {
        var components = gameObject.ComponentList;
        // Count is read again on each turn, so components that an awake callback adds to this
        // object are visited too; the Awoken and EnableCalled flags keep them from being woken or
        // enabled twice.
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed) continue;
            if (!component.Awoken) Awake(component);
            // Tested after the awake callback, which may have disabled the component, deactivated
            // the object or destroyed either.
            if (component is Behaviour b && b.Enabled && gameObject.ActiveInHierarchy && !b.IsDestroyed) Enable(b);
        }
    }

    internal void OnObjectDeactivated(GameObject gameObject)
    {
        var components = gameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.Awoken || b.IsDestroyed) continue;
            // Deactivating the object stops its routines for good, unlike disabling the component.
            _world.Routines.StopAll(b);
            if (b.EnableCalled) Disable(b);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        // Runs without looking at the object's active state; only the enable below depends on it.
        Awake(component);
        if (component is Behaviour b && b.Enabled && component.GameObject.ActiveInHierarchy && !b.IsDestroyed) Enable(b);
    }

    // Room for behaviours that will wake later (prepared pooled copies), so their waking in play
    // grows no list: how many of them each list still expects.
    private int _reservedBehaviours;
    private int _reservedFixed;
    private int _reservedUpdates;
    private int _reservedLate;

    internal void ReserveFor(Component component)
    {
        if (component is not Behaviour b || b.Reserved) return;
        b.Reserved = true;
        var hooks = HooksByType.GetOrAdd(b.GetType(), FindHooks);
        _behaviours.EnsureCapacity(_behaviours.Count + ++_reservedBehaviours);
        if ((hooks & FrameHooks.FixedUpdate) != 0) _fixedUpdates.Reserve(++_reservedFixed);
        if ((hooks & FrameHooks.Update) != 0) _updates.Reserve(++_reservedUpdates);
        if ((hooks & FrameHooks.LateUpdate) != 0) _lateUpdates.Reserve(++_reservedLate);
    }

    private void TakeReserved(Behaviour b, FrameHooks hooks)
    {
        if (!b.Reserved) return;
        b.Reserved = false;
        _reservedBehaviours--;
        if ((hooks & FrameHooks.FixedUpdate) != 0) _reservedFixed--;
        if ((hooks & FrameHooks.Update) != 0) _reservedUpdates--;
        if ((hooks & FrameHooks.LateUpdate) != 0) _reservedLate--;
    }

    private void Awake(Component component)
    {
        component.Awoken = true;
        if (component is not Behaviour b) return;
        _behaviours.Add(b);
        var hooks = HooksByType.GetOrAdd(b.GetType(), FindHooks);
        TakeReserved(b, hooks);
        if ((hooks & FrameHooks.FixedUpdate) != 0) _fixedUpdates.Add(b);
        if ((hooks & FrameHooks.Update) != 0) _updates.Add(b);
        if ((hooks & FrameHooks.LateUpdate) != 0) _lateUpdates.Add(b);
        b.Hooks = hooks;
        try { b.RunAwake(); }
        catch (Exception e) { LogException(b, "create", e); }
    }

    internal void Enable(Behaviour b)
    {
        if (b.EnableCalled) return;
        b.EnableCalled = true;
        MarkRunning(b);
        if (!b.Started && !b.StartPending)
        {
            b.StartPending = true;
            _pendingStarts.Add(b);
        }
        try { b.RunEnable(); }
        catch (Exception e) { LogException(b, "enable", e); }
    }

    internal void Disable(Behaviour b)
    {
        if (!b.EnableCalled) return;
        b.EnableCalled = false;
        MarkRunning(b);
        try { b.RunDisable(); }
        catch (Exception e) { LogException(b, "disable", e); }
    }

    /// <summary>Starts every pending component that is still enabled; the rest wait for their enable.</summary>
    internal void FlushStarts()
    {
        // A start may enable further components; loop until nothing new is pending.
        while (_pendingStarts.Count > 0)
        {
            _scratch.Clear();
            _scratch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            for (int i = 0; i < _scratch.Count; i++)
            {
                var b = _scratch[i];
                b.StartPending = false;
                if (b.IsDestroyed || b.Started) continue;
                if (!b.IsActiveAndEnabled)
                {
                    // Not started while disabled: it is queued again by its next enable.
                    continue;
                }
                b.Started = true;
                MarkRunning(b);
                try { b.RunStart(); }
                catch (Exception e) { LogException(b, "start", e); }
            }
        }
        _scratch.Clear();
    }

    internal void RunFixedUpdate()
    {
        var frameList = _fixedUpdates;
        var list = frameList.Items;
        int count = list.Count;
        // Five times a frame over every pooled projectile and unit, most of them parked: the walk
        // jumps from one that may run to the next, looked up afresh after each call as it may change them.
        for (int i = frameList.NextRunning(0, count); i < count; i = frameList.NextRunning(i + 1, count))
        {
            var b = list[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.RunFixedUpdate(); }
            catch (Exception e) { LogException(b, "fixed update", e); }
        }
    }

    internal void RunUpdate()
    {
        var frameList = _updates;
        var list = frameList.Items;
        int count = list.Count;
        // Jumps over parked entries as the fixed pass does; the next one is looked up after each call.
        for (int i = frameList.NextRunning(0, count); i < count; i = frameList.NextRunning(i + 1, count))
        {
            var b = list[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.RunUpdate(); }
            catch (Exception e) { LogException(b, "update", e); }
        }
    }

    internal void RunLateUpdate()
    {
        var frameList = _lateUpdates;
        var list = frameList.Items;
        int count = list.Count;
        // Jumps over parked entries as the fixed pass does; the next one is looked up after each call.
        for (int i = frameList.NextRunning(0, count); i < count; i = frameList.NextRunning(i + 1, count))
        {
            var b = list[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.RunLateUpdate(); }
            catch (Exception e) { LogException(b, "late update", e); }
        }
    }

    internal void SendPause(bool paused)
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            // Neither Enabled nor Started is tested, so a disabled component on an active object
            // is notified as well.
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            try { b.RunApplicationPause(paused); }
            catch (Exception e) { LogException(b, "pause", e); }
        }
    }

    internal void SendFocus(bool focused)
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            try { b.RunApplicationFocus(focused); }
            catch (Exception e) { LogException(b, "focus", e); }
        }
    }

    internal void SendQuit()
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            try { b.RunApplicationQuit(); }
            catch (Exception e) { LogException(b, "quit", e); }
        }
    }

    /// <summary>Destroys an object and its children now: disable (if enabled), then destroy.</summary>
    internal void DestroyObjectNow(GameObject gameObject)
    {
        if (gameObject.IsDestroyed) return;
        // Disable the whole subtree first, then send destroy, so no destroy handler sees a half-live child.
        DisableSubtree(gameObject);
        DestroySubtree(gameObject);
        // Detached last, so disable and destroy handlers can still reach the parent. Descendants
        // stay attached to their own destroyed parents.
        gameObject.Transform.DetachFromParentForDestroy();
    }

    private void DisableSubtree(GameObject gameObject)
    {
        // An inactive object's own components are skipped, but the walk still goes down to its
        // children.
        if (gameObject.ActiveInHierarchy)
        {
            var components = gameObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b || b.IsDestroyed) continue;
                _world.Routines.StopAll(b);
                if (b.EnableCalled) Disable(b);
            }
        }
        for (int i = 0; i < gameObject.Transform.ChildCount; i++)
            DisableSubtree(gameObject.Transform.GetChild(i).GameObject);
    }

    private void DestroySubtree(GameObject gameObject)
    {
        var components = gameObject.ComponentList;
        for (int i = 0; i < components.Count; i++) DestroyComponentCore(components[i]);
        gameObject.IsDestroyed = true;
        for (int i = 0; i < gameObject.Transform.ChildCount; i++)
            DestroySubtree(gameObject.Transform.GetChild(i).GameObject);
    }

    internal void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed) return;
        if (component is Transform) throw new InvalidOperationException("Destroy the object, not its transform.");
        if (component is Behaviour b)
        {
            _world.Routines.StopAll(b);
            if (b.EnableCalled) Disable(b);
        }
        DestroyComponentCore(component);
        component.GameObject.ComponentList.Remove(component);
        component.GameObject.Transform.Touch();
    }

    private void DestroyComponentCore(Component component)
    {
        if (component.IsDestroyed) return;
        bool awoken = component.Awoken;
        component.IsDestroyed = true;
        if (component is Behaviour b)
        {
            _compactPending |= awoken;
            TakeReserved(b, HooksByType.GetOrAdd(b.GetType(), FindHooks));
            _world.Routines.StopAll(b);
            if (awoken)
            {
                try { b.RunDestroy(); }
                catch (Exception e) { LogException(b, "destroy", e); }
            }
        }
        // Never woken, so no destroy call: what was built ahead for its first activation goes now.
        if (!awoken)
        {
            try { component.DiscardPrepared(); }
            catch (Exception e) { Log.Error($"[Lifecycle] Discarding what {component} prepared failed: {e}"); }
        }
        _world.NotifyComponentDestroyed(component);
    }

    /// <summary>Drops destroyed behaviours from the frame lists; runs once per frame after destroys.</summary>
    internal void Compact()
    {
        if (!_compactPending) return;
        _compactPending = false;
        DropDestroyed(_behaviours);
        _fixedUpdates.DropDestroyed();
        _updates.DropDestroyed();
        _lateUpdates.DropDestroyed();
    }

    // A behaviour runs its frame calls only while enabled and started; the frame lists keep that beside
    // each entry, so the walk skips switched-off and pooled objects without reading them.
    private void MarkRunning(Behaviour b)
    {
        var hooks = b.Hooks;
        if (hooks == FrameHooks.None) return;
        bool running = b.EnableCalled && b.Started;
        if ((hooks & FrameHooks.FixedUpdate) != 0) _fixedUpdates.SetRunning(b, running);
        if ((hooks & FrameHooks.Update) != 0) _updates.SetRunning(b, running);
        if ((hooks & FrameHooks.LateUpdate) != 0) _lateUpdates.SetRunning(b, running);
    }

    /// <summary>
    /// The behaviours of one frame call in creation order, each with whether it may run (enabled and
    /// started): a superset of those the call reaches, which the walk still checks in full.
    /// </summary>
    private sealed class FrameList
    {
        private readonly FrameHooks _hook;

        public FrameList(FrameHooks hook) => _hook = hook;

        public List<Behaviour> Items { get; } = new();

        public bool[] Running { get; private set; } = new bool[64];

        // The same flags, 64 to a word, so a walk skips a run of parked entries at once.
        private ulong[] _runningBits = new ulong[1];

        public void Add(Behaviour b)
        {
            int index = Items.Count;
            Items.Add(b);
            if (index >= Running.Length)
            {
                var grown = new bool[Running.Length * 2];
                Running.CopyTo(grown, 0);
                Running = grown;
                Array.Resize(ref _runningBits, grown.Length / 64);
            }
            Set(index, b.EnableCalled && b.Started);
            b.SetSlot(_hook, index);
        }

        /// <summary>Room for <paramref name="more"/> entries beyond the present ones.</summary>
        public void Reserve(int more)
        {
            int needed = Items.Count + more;
            Items.EnsureCapacity(needed);
            if (needed <= Running.Length) return;
            int size = Running.Length;
            while (size < needed) size *= 2;
            var grown = new bool[size];
            Running.CopyTo(grown, 0);
            Running = grown;
            Array.Resize(ref _runningBits, grown.Length / 64);
        }

        public void SetRunning(Behaviour b, bool running)
        {
            int slot = b.GetSlot(_hook);
            if (slot >= 0) Set(slot, running);
        }

        private void Set(int slot, bool running)
        {
            Running[slot] = running;
            if (running) _runningBits[slot >> 6] |= 1UL << slot;
            else _runningBits[slot >> 6] &= ~(1UL << slot);
        }

        /// <summary>The first slot at or after <paramref name="from"/> that may run, or <paramref name="count"/> when none before it does.</summary>
        public int NextRunning(int from, int count)
        {
            if (from >= count) return count;
            int word = from >> 6;
            ulong bits = _runningBits[word] & (~0UL << from);
            int words = (count + 63) >> 6;
            while (bits == 0)
            {
                if (++word >= words) return count;
                bits = _runningBits[word];
            }
            int slot = (word << 6) + BitOperations.TrailingZeroCount(bits);
            return slot < count ? slot : count;
        }

        public void DropDestroyed()
        {
            var list = Items;
            int write = 0;
            for (int read = 0; read < list.Count; read++)
            {
                var b = list[read];
                if (b.IsDestroyed)
                {
                    b.SetSlot(_hook, -1);
                    continue;
                }
                if (write != read)
                {
                    list[write] = b;
                    Set(write, Running[read]);
                    b.SetSlot(_hook, write);
                }
                write++;
            }
            if (write < list.Count)
            {
                for (int i = write; i < list.Count; i++) Set(i, false);
                list.RemoveRange(write, list.Count - write);
            }
        }
    }

    /// <summary>
    /// Closes the gaps in one pass and keeps creation order. With A, B, C, D and B destroyed, C
    /// moves to slot 1 and D to slot 2, write ends at 3, and the one leftover slot is cut off.
    /// </summary>
    private static void DropDestroyed(List<Behaviour> list)
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var b = list[read];
            if (b.IsDestroyed) continue;
            if (write != read) list[write] = b;
            write++;
        }
        if (write < list.Count) list.RemoveRange(write, list.Count - write);
    }

    private static FrameHooks FindHooks(Type type)
    {
        var hooks = FrameHooks.None;
        // Hooks are matched by these strings, so renaming one in Behaviour without changing it
        // here would silently stop its updates.
        if (Overrides(type, "OnFixedUpdate")) hooks |= FrameHooks.FixedUpdate;
        if (Overrides(type, "OnUpdate")) hooks |= FrameHooks.Update;
        if (Overrides(type, "OnLateUpdate")) hooks |= FrameHooks.LateUpdate;
        return hooks;
    }

    private static bool Overrides(Type type, string hook)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Climbs one class at a time and stops below Behaviour, so an override inherited from an
        // intermediate base class counts, while Behaviour's own method does not.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var method = t.GetMethod(hook, declared, Type.EmptyTypes);
            // The base definition must lie in Behaviour: a method that merely hides the hook with
            // a new virtual of the same name is rejected, since a call through Behaviour would not
            // reach it.
            if (method != null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }

    [Flags]
    internal enum FrameHooks
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }

    private void LogException(Behaviour b, string step, Exception e) =>
        Log.Error($"[{b.GetType().Name}] Exception in {step} of '{b.GameObject.Name}': {e}");
}
