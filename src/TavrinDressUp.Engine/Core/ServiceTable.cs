namespace TavrinDressUp.Engine.Core;

/// <summary>Services of one runtime by type: the fonts, the audio device, the preferences.</summary>
public sealed class ServiceTable
{
    private readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"The runtime has no {typeof(T).Name}.");
}
