using Vortigo.Engine.Platform;

namespace Vortigo.Engine.Scene;

/// <summary>Builds a fresh copy of a template under its root node (unparented; the caller parents it).</summary>
public delegate Node TemplateFactory(GameScene scene);

/// <summary>Templates ("Prefabs/Effect/EffectGold") by resource path; a copy is built under a parent.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, TemplateFactory> factories = new(StringComparer.Ordinal);

    public void Register(string resourcePath, TemplateFactory factory) => factories[resourcePath] = factory;

    public bool Contains(string resourcePath) => factories.ContainsKey(resourcePath);

    public IEnumerable<string> Paths => factories.Keys;

    /// <summary>Builds a copy; a missing template is logged and answered with none.</summary>
    public Node? Instantiate(GameScene scene, string resourcePath, Node? parent)
    {
        if (!factories.TryGetValue(resourcePath, out var f))
        {
            Log.Error($"Template not found: {resourcePath}");
            return null;
        }
        Node node;
        try { node = f(scene); }
        catch (Exception e)
        {
            Log.Exception("template " + resourcePath, e);
            return null;
        }
        if (parent != null) node.SetParent(parent);
        return node;
    }
}
