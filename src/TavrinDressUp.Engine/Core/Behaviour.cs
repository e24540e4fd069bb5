using System.Collections;
using TavrinDressUp.Engine.Routines;

namespace TavrinDressUp.Engine.Core;

/// <summary>
/// A scripted component. Its life: <see cref="Awake"/> when it is created (for a template copy,
/// once the whole copy is built), <see cref="Start"/> before its first <see cref="Update"/>,
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame while enabled and visible,
/// <see cref="OnEnable"/> and <see cref="OnDisable"/> when that changes, and
/// <see cref="OnDestroy"/> at the end. A call that throws is logged with the object's name and
/// the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    private bool isActiveAndEnabledCache;

    internal bool isAwake;
    internal bool isStarted;
    internal bool isStartQueued;
    internal bool isDestroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            RefreshActive();
        }
    }

    /// <summary>Its first-frame call has run.</summary>
    public bool HasStarted => isStarted;

    /// <summary>Enabled and its object shown all the way up.</summary>
    public bool IsActiveAndEnabled => IsAttached && !isDestroyed && enabled && GameObject.ActiveInHierarchy;

    protected virtual void Awake()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>A touch went down on a touch area of this object.</summary>
    protected internal virtual void OnTouchDown()
    {
    }

    /// <summary>Every frame while a touch that went down on this object stays down.</summary>
    protected internal virtual void OnTouchDrag()
    {
    }

    /// <summary>The touch that went down on this object was released (anywhere).</summary>
    protected internal virtual void OnTouchUp()
    {
    }

    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    internal void CallAwake()
    {
        if (isAwake || isDestroyed)
        {
            return;
        }
        isAwake = true;
        Runtime.Guard(this, Awake);
        RefreshActive();
    }

    internal void CallStart()
    {
        isStartQueued = false;
        if (isStarted || isDestroyed || !IsActiveAndEnabled)
        {
            return;
        }
        isStarted = true;
        Runtime.Guard(this, Start);
    }

    // Static lambdas: no new delegate for every behaviour twice a frame.
    internal void CallUpdate() => Runtime.Guard(this, static b => b.Update(), this);

    internal void CallLateUpdate() => Runtime.Guard(this, static b => b.LateUpdate(), this);

    internal override void OnActiveInHierarchyChanged() => RefreshActive();

    /// <summary>Raises OnEnable or OnDisable when the effective state changed.</summary>
    internal void RefreshActive()
    {
        if (!isAwake)
        {
            return;
        }
        bool now = IsActiveAndEnabled;
        if (now == isActiveAndEnabledCache)
        {
            return;
        }
        isActiveAndEnabledCache = now;
        if (now)
        {
            Runtime.Guard(this, OnEnable);
            if (!isStarted && !isStartQueued)
            {
                isStartQueued = true;
                Runtime.QueueStart(this);
            }
        }
        else
        {
            // Routines belong to a running behaviour: hiding the object ends them, as it would
            // end a coroutine on a phone.
            Runtime.Routines.StopAll(this);
            Runtime.Guard(this, OnDisable);
        }
    }

    internal override void OnDetached()
    {
        if (isDestroyed)
        {
            return;
        }
        if (isAwake && isActiveAndEnabledCache)
        {
            isActiveAndEnabledCache = false;
            Runtime.Routines.StopAll(this);
            Runtime.Guard(this, OnDisable);
        }
        isDestroyed = true;
        Runtime.Routines.StopAll(this);
        if (isAwake)
        {
            Runtime.Guard(this, OnDestroy);
        }
    }
}
