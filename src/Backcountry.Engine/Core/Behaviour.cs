using System.Collections;

namespace Backcountry.Engine.Core;

/// <summary>
/// A scripted component: per-frame <see cref="Update"/>, per-fixed-step <see cref="FixedUpdate"/>,
/// <see cref="LateUpdate"/>, routines and invokes. Updates run only while the behaviour is enabled and its object
/// active in the hierarchy. A behaviour that wants the physics messages implements the physics layer's
/// <c>ITriggerHandler</c> or <c>ICollisionHandler</c>.
/// </summary>
public abstract class Behaviour : Component
{
    internal int UpdateSlot = -1;

    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }

    /// <summary>
    /// Starts a routine: it runs at once up to its first yield, then resumes in the routines phase of later frames.
    /// Yield <c>null</c> for the next frame, <see cref="Wait"/> values, a nested <see cref="IEnumerator"/> or an
    /// <see cref="AsyncOperation"/>. The routine stops when the object is deactivated or destroyed.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            Log.Warning($"StartRoutine ignored: '{GameObject.Name}' is inactive.");
            return null;
        }
        return Runtime.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine) { if (routine is not null) Runtime.Routines.Stop(routine); }
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, even if this component is disabled.</summary>
    public void Invoke(Action action, float delaySeconds) => Runtime.Invokes.Add(this, action, delaySeconds, -1, action.Method.Name);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delaySeconds"/>, then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(Action action, float delaySeconds, float repeatSeconds) =>
        Runtime.Invokes.Add(this, action, delaySeconds, repeatSeconds, action.Method.Name);

    public void CancelInvokes() => Runtime.Invokes.CancelAll(this);
    public void CancelInvoke(Action action) => Runtime.Invokes.Cancel(this, action.Method.Name);
    public bool IsInvoking() => Runtime.Invokes.Any(this, null);
    public bool IsInvoking(Action action) => Runtime.Invokes.Any(this, action.Method.Name);
}
