namespace TavrinDressUp.Engine.Core;

/// <summary>
/// The links between scene objects that a behaviour cannot work without. Asked for when the
/// scene is built (in <c>Awake</c> or <c>Start</c>), a missing link fails there with a message that
/// names the object, the behaviour and the link, rather than a tap later doing nothing.
/// </summary>
public static class Links
{
    /// <summary>The linked object; it must be set.</summary>
    public static GameObject Required(this Behaviour owner, GameObject? link, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return link ?? throw Missing(owner, name, "is not set");
    }

    /// <summary>The component of the linked object; the link must be set and the object must carry it.</summary>
    public static T Required<T>(this Behaviour owner, GameObject? link, string name) where T : class
    {
        GameObject linked = owner.Required(link, name);
        return linked.GetComponent<T>() ?? throw Missing(owner, name, $"({linked.Name}) has no {typeof(T).Name}");
    }

    /// <summary>A typed link; it must be set.</summary>
    public static T Required<T>(this Behaviour owner, T? link, string name) where T : class
    {
        ArgumentNullException.ThrowIfNull(owner);
        return link ?? throw Missing(owner, name, "is not set");
    }

    private static InvalidOperationException Missing(Behaviour owner, string name, string why)
    {
        string where = owner.IsAttached ? owner.GameObject.Name : "(no object)";
        return new InvalidOperationException($"{where}'s {owner.GetType().Name}: its link {name} {why}. The scene that built it must set it.");
    }
}
