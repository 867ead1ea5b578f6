namespace Vellora.Host.Services;

/// <summary>
/// What a front end provides the game beyond the platform facilities, one service to a type the game defines
/// (the host names none of them). The game asks for one by its type and does without it when it is not there.
/// </summary>
public sealed class ServiceTable
{
    private readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
