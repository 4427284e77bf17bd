namespace Vortigo.Engine.Scene;

/// <summary>
/// A tag lookup asked every frame: it keeps the node it found while that node is alive, showing, in the scene
/// asked about and still tagged, so the scene is walked again only when the answer may have changed. With
/// several tagged nodes it may keep one that is not the first in scene order: for "is there one" and for a tag
/// only one node carries, that is the same answer.
/// </summary>
public sealed class TaggedNode(string tag)
{
    private Node? found;

    public string Tag { get; } = tag;

    public Node? Find(GameScene scene)
    {
        var n = found;
        if (n != null && !n.IsDestroyed && n.Showing && ReferenceEquals(n.Scene, scene) && n.Tag == Tag) return n;
        return found = scene.FindWithTag(Tag);
    }
}
