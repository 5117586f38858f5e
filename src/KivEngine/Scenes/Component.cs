using System.Collections;

namespace KivEngine;

/// <summary>One piece of behaviour on a scene object, made by <see cref="SceneObject.Add{T}"/> or a template.</summary>
public abstract class Component
{
    private bool _isAwake;
    private bool _isWaking;
    private bool _isLive;
    private bool _hasStarted;

    public SceneObject Owner { get; private set; } = null!;

    public Transform Transform => Owner.Transform;

    [Authored]
    public bool Enabled
    {
        get;
        set
        {
            field = value;
            if (_isAwake)
            {
                Refresh();
            }
        }
    } = true;

    /// <summary>True between <see cref="OnEnable"/> and <see cref="OnDisable"/>.</summary>
    public bool IsActiveAndEnabled => _isLive;

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether <see cref="Lifecycle"/> has this component in its list.</summary>
    internal bool IsScheduled { get; set; }

    /// <summary>The routines that it has started and that the engine still holds, or null for none.</summary>
    internal List<Routine>? OwnRoutines { get; set; }

    /// <summary>The tweens that run on its behalf and that the engine still holds, or null for none.</summary>
    internal List<Tween>? OwnTweens { get; set; }

    /// <summary>Runs the first step now and the rest in later frames, for as long as the object stays active.</summary>
    public void StartRoutine(IEnumerator steps)
    {
        if (IsDestroyed || !Owner.IsActiveInHierarchy)
        {
            EngineLog.Error($"A routine cannot start on \"{Owner.Name}\", which is not active.");
            return;
        }

        Routines.Start(this, steps);
    }

    /// <summary>Stops one routine. A missing one is refused, where the engine would take it for all of them.</summary>
    public void StopRoutine(IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        Routines.Stop(this, steps);
    }

    /// <summary>Removes the component at the end of the frame.</summary>
    public void Destroy() => Lifecycle.DestroyLater(DestroyNow);

    public void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        Refresh();
        if (_isAwake)
        {
            EngineLog.Guard(this, static component => component.OnDestroy());
        }

        OnDetach();
        Owner.Detach(this);
    }

    /// <summary>Once, as soon as the object is active; for a template, during its instantiation.</summary>
    protected virtual void OnWake()
    {
    }

    /// <summary>Whenever the component becomes both enabled and active.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first <see cref="OnFrame"/>.</summary>
    protected virtual void OnStart()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>Once, if the component ever woke.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>When the application quits, before anything is destroyed.</summary>
    protected virtual void OnQuit()
    {
    }

    /// <summary>In every frame in which gizmos are shown.</summary>
    protected virtual void OnDrawGizmos()
    {
    }

    /// <summary>Lets an engine component set up what must hold even while its object is inactive.</summary>
    private protected virtual void OnAttach()
    {
    }

    /// <summary>Lets an engine component give back what it holds, once it has been destroyed.</summary>
    private protected virtual void OnDetach()
    {
    }

    /// <summary>The step of animators and particles, which follows all game code of the frame.</summary>
    internal virtual void Animate()
    {
    }

    internal void AttachTo(SceneObject owner)
    {
        Owner = owner;
        OnAttach();
    }

    /// <summary>Runs whichever callbacks bring the component in line with its own flags and its object's.</summary>
    internal void Refresh()
    {
        // Each callback may deactivate or destroy the object, so the state is read again after it.
        if (!_isAwake && IsInUse)
        {
            _isAwake = _isWaking = true;
            EngineLog.Guard(this, static component => component.OnWake());
            _isWaking = false;
        }

        if (!_isWaking && _isLive != (IsInUse && Enabled))
        {
            _isLive = !_isLive;
            if (_isLive)
            {
                Lifecycle.Schedule(this);
                EngineLog.Guard(this, static component => component.OnEnable());
            }
            else
            {
                EngineLog.Guard(this, static component => component.OnDisable());
            }
        }

        if (_isAwake && !IsInUse)
        {
            Routines.Stop(this, null);
        }
    }

    internal void StartOnce()
    {
        if (!_hasStarted)
        {
            _hasStarted = true;
            OnStart();
        }
    }

    internal void RunFrame()
    {
        if (_hasStarted)
        {
            OnFrame();
        }
    }

    internal void NotifyQuit()
    {
        if (_isAwake && !IsDestroyed)
        {
            OnQuit();
        }
    }

    internal void DrawGizmos() => OnDrawGizmos();

    private bool IsInUse => !IsDestroyed && Owner.IsActiveInHierarchy;
}
