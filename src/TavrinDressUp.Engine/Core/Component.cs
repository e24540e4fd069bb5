namespace TavrinDressUp.Engine.Core;

/// <summary>
/// Something attached to a scene object: a renderer, a touch area, a behaviour. A component
/// belongs to exactly one object for its whole life.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public bool IsAttached => gameObject != null;

    /// <summary>Creation number across the runtime: components made earlier have smaller numbers.</summary>
    public long CreationIndex { get; private set; }

    public Runtime Runtime => GameObject.Runtime;

    public string Name => gameObject?.Name ?? GetType().Name;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    internal void Attach(GameObject owner, long creationIndex)
    {
        gameObject = owner;
        CreationIndex = creationIndex;
    }

    /// <summary>Called once, right after the component was added to its object.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the object's effective visibility changes.</summary>
    internal virtual void OnActiveInHierarchyChanged()
    {
    }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    internal virtual void OnDetached()
    {
    }
}
