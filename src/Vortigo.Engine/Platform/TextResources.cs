using System.Text;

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
            text = Decode(resourcePath, File.ReadAllBytes(file));
            return true;
        }
        catch (Exception e)
        {
            error = $"resource '{resourcePath}' unreadable: {e.Message}";
            return false;
        }
    }

    private static readonly UTF8Encoding strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly HashSet<string> warnedEncoding = new(StringComparer.Ordinal);

    /// <summary>UTF-8 text; bytes that are not UTF-8 show as U+FFFD, and the resource is named once in the log.</summary>
    private string Decode(string resourcePath, byte[] bytes)
    {
        try { return Read(bytes, strict); }
        catch (DecoderFallbackException)
        {
            lock (warnedEncoding)
                if (warnedEncoding.Add(resourcePath))
                    Log.Warning($"Resource '{resourcePath}' is not valid UTF-8 text; its broken characters show as \uFFFD.");
            return Read(bytes, Encoding.UTF8);
        }
    }

    // As File.ReadAllText: a byte order mark chooses the encoding.
    private static string Read(byte[] bytes, Encoding encoding)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The text, or none when it is missing (the reason is logged as a warning).</summary>
    public string? Load(string resourcePath)
    {
        if (TryLoad(resourcePath, out var t, out var err)) return t;
        Log.Warning(err);
        return null;
    }
}
