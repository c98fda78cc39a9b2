namespace Brawnix.Platform;

/// <summary>
/// The single instances of one scene (the catalogue, the match's rules, the camera shake, the sound
/// player, scene requests), one per type. A component that is the single instance of its kind
/// registers itself when it wakes and leaves when it is destroyed; a plain service is made on first
/// use. Everything here belongs to its <see cref="Scene"/> and goes when the scene is cleared, so
/// nothing outlives a run or a test world.
/// </summary>
public sealed class SceneServices
{
    readonly Dictionary<Type, object> items = new();

    /// <summary>The registered <typeparamref name="T"/>, or none.</summary>
    public T? Get<T>() where T : class => items.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The registered <typeparamref name="T"/>, made and registered now when there is none.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (items.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        items[typeof(T)] = made;
        return made;
    }

    /// <summary>Registers <paramref name="service"/> as the scene's <typeparamref name="T"/>, replacing any other.</summary>
    public void Set<T>(T service) where T : class => items[typeof(T)] = service;

    /// <summary>Unregisters <paramref name="service"/> if it is the scene's <typeparamref name="T"/>
    /// (a later instance that registered meanwhile stays). True when it was.</summary>
    public bool Remove<T>(T service) where T : class
    {
        if (!items.TryGetValue(typeof(T), out var s) || !ReferenceEquals(s, service)) return false;
        items.Remove(typeof(T));
        return true;
    }

    /// <summary>How many services are registered.</summary>
    public int Count => items.Count;

    internal void Clear() => items.Clear();
}
