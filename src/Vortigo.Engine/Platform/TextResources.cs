namespace Vortigo.Engine.Platform;

/// <summary>Text resources shipped with the game: "Data/stages" is data/Data/stages.json.</summary>
public sealed class TextResources
{
    private readonly Dictionary<string, string> overrides = new(StringComparer.Ordinal);

    public TextResources(string? root = null)
    {
        Root = root ?? System.IO.Path.Combine(AppContext.BaseDirectory, "data");
    }

    public string Root { get; }

    /// <summary>Replaces a resource in memory (tests and tools).</summary>
    public void Override(string path, string? text)
    {
        if (text == null) overrides.Remove(path); else overrides[path] = text;
    }

    public string PathOf(string resourcePath) => System.IO.Path.Combine(Root, resourcePath.Replace('/', System.IO.Path.DirectorySeparatorChar) + ".json");

    /// <summary>Loads a text resource; false with a reason when it is missing or unreadable.</summary>
    public bool TryLoad(string resourcePath, out string text, out string error)
    {
        text = "";
        error = "";
        if (overrides.TryGetValue(resourcePath, out var o)) { text = o; return true; }
        if (string.IsNullOrEmpty(resourcePath) || resourcePath.Contains("..") || System.IO.Path.IsPathRooted(resourcePath))
        {
            error = $"invalid resource path '{resourcePath}'";
            return false;
        }
        var file = PathOf(resourcePath);
        try
        {
            if (!File.Exists(file)) { error = $"resource '{resourcePath}' not found ({file})"; return false; }
            text = File.ReadAllText(file);
            return true;
        }
        catch (Exception e)
        {
            error = $"resource '{resourcePath}' unreadable: {e.Message}";
            return false;
        }
    }

    /// <summary>The text, or none when it is missing (the reason is logged as a warning).</summary>
    public string? Load(string resourcePath)
    {
        if (TryLoad(resourcePath, out var t, out var err)) return t;
        Log.Warning(err);
        return null;
    }
}
