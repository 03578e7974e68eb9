namespace Backcountry.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A registered handler; <see cref="Handler"/> is null once it was removed during a dispatch.</summary>
    struct SubstepEntry
    {
        public ISubstepHandler? Handler;
        public Core.Component? Owner;
    }

    SubstepEntry[] _substepEntries = new SubstepEntry[8];
    int _substepCount;
    bool _dispatchingSubstep, _substepRemovedDuringDispatch;

    /// <summary>
    /// Registers <paramref name="handler"/> to run at the start of every substep (see <see cref="ISubstepHandler"/>).
    /// Handlers run in the order they were registered, so a seeded run replays exactly.
    /// </summary>
    /// <remarks>
    /// <para>The handler is tied to <paramref name="owner"/>, or to itself when it is a component and no owner is
    /// given: it is skipped while that component is not active and enabled, and dropped for good once the component
    /// is destroyed. A handler with neither runs until <see cref="RemoveSubstepHandler"/>. A component that
    /// registers in <c>OnEnable</c> should still remove itself in <c>OnDisable</c>; the tie is a safety net.</para>
    /// <para>Registering and removing are allowed from inside a handler: a handler added during a substep first runs
    /// in the next one; one removed during a substep is not called again, not even later in the same substep.
    /// Neither registering nor running allocates once the list has grown to its size.</para>
    /// </remarks>
    /// <returns>False if the handler was registered already (it is not added twice).</returns>
    public bool AddSubstepHandler(ISubstepHandler handler, Core.Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (IndexOfSubstepHandler(handler) >= 0) return false;
        if (_substepCount == _substepEntries.Length) Array.Resize(ref _substepEntries, _substepCount * 2);
        _substepEntries[_substepCount++] = new SubstepEntry { Handler = handler, Owner = owner ?? handler as Core.Component };
        return true;
    }

    /// <summary>Stops calling <paramref name="handler"/>; the others keep their order.</summary>
    /// <returns>False if it was not registered.</returns>
    public bool RemoveSubstepHandler(ISubstepHandler handler)
    {
        int i = IndexOfSubstepHandler(handler);
        if (i < 0) return false;
        RemoveSubstepEntryAt(i);
        return true;
    }

    /// <summary>Whether <paramref name="handler"/> is registered (an owner that is only disabled keeps it registered).</summary>
    public bool HasSubstepHandler(ISubstepHandler handler) => IndexOfSubstepHandler(handler) >= 0;

    /// <summary>Handlers registered now.</summary>
    public int SubstepHandlerCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _substepCount; i++) if (_substepEntries[i].Handler is not null) n++;
            return n;
        }
    }

    int IndexOfSubstepHandler(ISubstepHandler? handler)
    {
        if (handler is null) return -1;
        for (int i = 0; i < _substepCount; i++)
            if (ReferenceEquals(_substepEntries[i].Handler, handler)) return i;
        return -1;
    }

    void RemoveSubstepEntryAt(int i)
    {
        if (_dispatchingSubstep)
        {
            // The dispatch walks the array by index: leave a gap and close it when the dispatch is over.
            _substepEntries[i] = default;
            _substepRemovedDuringDispatch = true;
            return;
        }
        _substepCount--;
        Array.Copy(_substepEntries, i + 1, _substepEntries, i, _substepCount - i);
        _substepEntries[_substepCount] = default;
    }

    /// <summary>Runs the handlers registered before this substep began, in registration order.</summary>
    void RunSubstepHandlers(float dt) => DispatchSubstepHandlers(dt, stepEnd: false);

    /// <summary>After the whole step, outside Jitter2's: each handler's <see cref="ISubstepHandler.OnStepEnd"/>.</summary>
    void RunStepEndHandlers() => DispatchSubstepHandlers(0, stepEnd: true);

    void DispatchSubstepHandlers(float dt, bool stepEnd)
    {
        int count = _substepCount;
        if (count == 0) return;
        _dispatchingSubstep = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var entry = _substepEntries[i];
                if (entry.Handler is null) continue;
                if (entry.Owner is { } owner)
                {
                    if (owner.IsDestroyed) { RemoveSubstepEntryAt(i); continue; }
                    if (!owner.IsActiveAndEnabled) continue;
                }
                try
                {
                    if (stepEnd) entry.Handler.OnStepEnd();
                    else entry.Handler.OnSubstep(dt);
                }
                catch (Exception e) { _runtime.ReportException(e, $"substep handler {entry.Handler}"); }
            }
        }
        finally
        {
            _dispatchingSubstep = false;
            if (_substepRemovedDuringDispatch) CompactSubstepEntries();
        }
    }

    void CompactSubstepEntries()
    {
        _substepRemovedDuringDispatch = false;
        int kept = 0;
        for (int i = 0; i < _substepCount; i++)
            if (_substepEntries[i].Handler is not null) _substepEntries[kept++] = _substepEntries[i];
        Array.Clear(_substepEntries, kept, _substepCount - kept);
        _substepCount = kept;
    }
}
