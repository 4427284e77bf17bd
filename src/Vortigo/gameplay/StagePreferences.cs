using Vortigo.Engine;

namespace Vortigo.Gameplay;

/// <summary>
/// The world's reads and writes of the preferences store, in one place. Until the core settings store
/// is wired in, values live in memory for the engine's lifetime.
/// </summary>
internal static class StagePreferences
{
    private sealed class MemoryStore { public readonly Dictionary<string, object> values = new(); }

    private static Dictionary<string, object> Store => GameEngine.Current.Services.GetOrAdd(() => new MemoryStore()).values;

    public static int LoadInt(string key, int defaultValue) => Load(key, defaultValue);
    public static string LoadString(string key, string defaultValue) => Load(key, defaultValue);
    public static void Save(string key, int value) => Store[key] = value;
    public static void Save(string key, string value) => Store[key] = value;

    private static T Load<T>(string key, T defaultValue) where T : notnull
    {
        if (Store.TryGetValue(key, out var v) && v is T t) return t;
        Store[key] = defaultValue;
        return defaultValue;
    }
}
