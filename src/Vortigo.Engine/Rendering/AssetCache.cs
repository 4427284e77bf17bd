namespace Vortigo.Engine.Rendering;

/// <summary>
/// Art made once per engine and shared by everything it draws (procedural meshes, textures, UI pictures),
/// by key. It lives and ends with its engine, so two engines never share a mutable picture and a test
/// run does not keep every engine's art alive.
/// </summary>
public sealed class AssetCache
{
    private readonly Dictionary<string, object> items = new(StringComparer.Ordinal);

    public int Count { get { lock (items) return items.Count; } }

    /// <summary>The item made for <paramref name="key"/>, or the one <paramref name="make"/> makes now.</summary>
    public T GetOrAdd<T>(string key, Func<T> make) where T : class
    {
        lock (items)
        {
            if (items.TryGetValue(key, out var found))
                return found as T ?? throw new InvalidOperationException($"Asset '{key}' is a {found.GetType().Name}, not a {typeof(T).Name}.");
            var made = make();
            items[key] = made;
            return made;
        }
    }

    public static AssetCache Of(GameEngine engine) => engine.Assets;
}
