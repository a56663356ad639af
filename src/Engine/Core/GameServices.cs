using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Core;

/// The platform backends a game runs on. Optional services (pickers, notifications, sharing …)
/// are registered by type and looked up with Get.
public sealed class GameServices
{
    readonly Dictionary<Type, object> extra = new();

    public required TimeProvider Time { get; init; }
    public required IRenderer Renderer { get; init; }
    public required ITextRasterizer Text { get; init; }
    public required IAudioDevice Audio { get; init; }
    public required IInputSource Input { get; init; }
    public required IWindow Window { get; init; }
    public required ISettingsStore Settings { get; init; }
    public required ILog Log { get; init; }
    /// Seed for the game's random numbers; null = from the clock.
    public int? RandomSeed { get; init; }

    public GameServices Add<T>(T service) where T : class
    {
        extra[typeof(T)] = service;
        return this;
    }

    public T? Get<T>() where T : class => extra.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// The same by a type known only at run time (a list of services registered in one go).
    public GameServices Add(Type service, object implementation)
    {
        if (!service.IsInstanceOfType(implementation))
            throw new ArgumentException($"{implementation.GetType().Name} is not a {service.Name}", nameof(implementation));
        extra[service] = implementation;
        return this;
    }

    public object? Get(Type service) => extra.GetValueOrDefault(service);
}
