namespace Curbside.Engine.Core;

/// <summary>
/// State with an owner's lifetime instead of a static's: at most one object of each type, made on first
/// use. The application has one for what lives for a run (the ad network, the first ads manager, the
/// chosen camera view) and each loaded scene one for what lives with that scene (its time of day), so
/// several games side by side (tests) never share them.
/// </summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> byType = new();

    /// <summary>The object of type <typeparamref name="T"/>, made by <paramref name="make"/> the first time.</summary>
    public T Get<T>(Func<T> make) where T : class
    {
        if (byType.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = make();
        byType[typeof(T)] = made;
        return made;
    }

    /// <summary>The object of type <typeparamref name="T"/> made so far, or null.</summary>
    public T? Find<T>() where T : class => byType.TryGetValue(typeof(T), out var o) ? (T)o : null;

    /// <summary>Makes <paramref name="value"/> the object of its type, replacing any earlier one.</summary>
    public void Set<T>(T value) where T : class => byType[typeof(T)] = value;
}
