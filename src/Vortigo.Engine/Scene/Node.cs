using System.Numerics;

namespace Vortigo.Engine.Scene;

/// <summary>
/// A scene object: a name, a tag, an own active flag, a local transform and children.
/// "Showing" means active together with every ancestor.
/// </summary>
public sealed class Node
{
    private readonly List<Node> children = new();
    private readonly List<Component> components = new();
    private Node? parent;
    private bool activeSelf = true;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    // World values as of a TransformVersion: any change here or above bumps it, so a match means still exact.
    private int positionVersion = -1, rotationVersion = -1, scaleVersion = -1, matrixVersion = -1;
    private Vector3 worldPosition, worldScale;
    private Quaternion worldRotation;
    private Matrix4x4 worldMatrix;

    internal bool showingCached;
    internal bool destroyed;
    // This node or one below it may lay out differently (UI); the canvas clears it as its layout reaches the node.
    internal bool layoutDirty = true;
    internal bool destroyQueued;

    public Node(GameScene scene, string name)
    {
        Scene = scene;
        Name = name;
        scene.AddRoot(this);
        showingCached = activeSelf && scene.IsActivated;
    }

    public GameScene Scene { get; private set; }

    internal void MoveToScene(GameScene scene)
    {
        Scene = scene;
        foreach (var c in children) c.MoveToScene(scene);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Node? Parent => parent;
    public IReadOnlyList<Node> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed => destroyed;

    /// <summary>Bumped whenever this node's transform (or an ancestor's) may have changed.</summary>
    public int TransformVersion
    {
        get
        {
            // Whoever reads it may compare it later: the next change must reach this node.
            if (!subtreeRead) MarkRead();
            return version;
        }
    }

    private int version;
    // Something in this subtree was worked out from its transform (a world value, a kept version) since the
    // subtree last changed; a change above may skip a subtree with nothing read and no body or shape in it.
    private bool subtreeRead;
    // Nodes in this subtree (itself included) whose components must hear of every move.
    private int listenerNodes;

    private void MarkRead()
    {
        for (var n = this; n != null && !n.subtreeRead; n = n.parent) n.subtreeRead = true;
    }

    private void AddListenerNodes(int count)
    {
        for (var n = this; n != null; n = n.parent) n.listenerNodes += count;
    }

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active with all ancestors, in an activated scene.</summary>
    public bool Showing => showingCached;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        MarkLayoutDirty();
        RefreshShowing();
    }

    /// <summary>
    /// Tells the canvas above that its layout may have changed here. The walk up stops at the first node already
    /// waiting: a layout clears every node it reaches, so a waiting node's ancestors are waiting too.
    /// </summary>
    internal void MarkLayoutDirty()
    {
        for (var n = this; n != null && !n.layoutDirty; n = n.parent) n.layoutDirty = true;
    }

    internal void RefreshShowing()
    {
        bool now = !destroyed && activeSelf && Scene.IsActivated && (parent == null || parent.showingCached);
        if (now == showingCached) return;
        showingCached = now;
        if (now)
        {
            for (int i = 0; i < components.Count; i++) Scene.OnComponentShowing(components[i]);
            for (int i = 0; i < children.Count; i++) children[i].RefreshShowing();
        }
        else
        {
            for (int i = 0; i < children.Count; i++) children[i].RefreshShowing();
            for (int i = 0; i < components.Count; i++) Scene.OnComponentHidden(components[i]);
        }
    }

    // ---- hierarchy ----

    public void SetParent(Node? newParent, bool keepWorld = false)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.Scene != Scene) throw new InvalidOperationException("Nodes of different scenes cannot be parented.");
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A node cannot be parented under itself.");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (keepWorld) { wp = Position; wr = Rotation; ws = LossyScale; }

        // Both parents: a node coming from outside a canvas may carry a stale flag of its own.
        parent?.MarkLayoutDirty();
        if (listenerNodes > 0) parent?.AddListenerNodes(-listenerNodes);
        if (parent != null) parent.children.Remove(this); else Scene.RemoveRoot(this);
        parent = newParent;
        if (parent != null) parent.children.Add(this); else Scene.AddRoot(this);
        if (listenerNodes > 0) parent?.AddListenerNodes(listenerNodes);
        parent?.MarkLayoutDirty();

        if (keepWorld) { Position = wp; Rotation = wr; var ps = parent?.LossyScale ?? Vector3.One; LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z)); }
        MarkTransformChanged();
        RefreshShowing();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public Node AddChild(string name)
    {
        var n = new Node(Scene, name);
        n.SetParent(this);
        return n;
    }

    public int SiblingIndex => parent == null ? Scene.RootList.IndexOf(this) : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = parent == null ? Scene.RootList : parent.children;
        parent?.MarkLayoutDirty();
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash path of child names ("Root/TextGoldNumber"); inactive nodes are found too.</summary>
    public Node? Find(string path)
    {
        Node? cur = this;
        int start = 0;
        while (cur != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var seg = path.AsSpan(start, end - start);
            if (seg.Length > 0)
            {
                Node? next = null;
                foreach (var c in cur.children)
                    if (!c.destroyed && seg.SequenceEqual(c.Name)) { next = c; break; }
                cur = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return cur;
    }

    /// <summary>First descendant (depth first, this node excluded) with the given name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.destroyed) continue;
            if (c.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public bool IsDescendantOf(Node other)
    {
        for (var p = parent; p != null; p = p.parent) if (p == other) return true;
        return false;
    }

    public string Path => parent == null ? Name : parent.Path + "/" + Name;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (destroyed) throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        if (component.node != null) throw new InvalidOperationException("A component belongs to one node.");
        component.node = this;
        components.Add(component);
        MarkLayoutDirty();
        if (component is ITransformListener l)
        {
            listeners ??= new List<ITransformListener>(2);
            if (listeners.Count == 0) AddListenerNodes(1);
            listeners.Add(l);
        }
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l;
    }

    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (includeHidden || showingCached)
        {
            var c = GetComponent<T>();
            if (c != null) return c;
        }
        foreach (var ch in children)
        {
            if (ch.destroyed) continue;
            var r = ch.GetComponentInChildren<T>(includeHidden);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeHidden = false) where T : class
    {
        if (destroyed) return;
        if (includeHidden || showingCached) GetComponents(into);
        foreach (var ch in children) ch.GetComponentsInChildren(into, includeHidden);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        if (!components.Remove(c)) return;
        MarkLayoutDirty();
        if (c is ITransformListener l && listeners != null && listeners.Remove(l) && listeners.Count == 0) AddListenerNodes(-1);
    }

    // Components told of transform changes, in component order; most nodes (a ball's look parts) have none.
    private List<ITransformListener>? listeners;

    /// <summary>Calls every component of this node that implements <typeparamref name="T"/>.</summary>
    public void Send<T, TArg>(TArg arg, Action<T, TArg> call) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) call(t, arg);
    }

    // ---- transform ----

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkTransformChanged(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = value; MarkTransformChanged(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkTransformChanged(); } }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent == null) return localRotation;
            if (rotationVersion != version)
            {
                worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
                rotationVersion = version;
                if (!subtreeRead) MarkRead();
            }
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    public Vector3 LossyScale
    {
        get
        {
            if (parent == null) return localScale;
            if (scaleVersion != version)
            {
                worldScale = parent.LossyScale * localScale;
                scaleVersion = version;
                if (!subtreeRead) MarkRead();
            }
            return worldScale;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (parent == null) return localPosition;
            if (positionVersion != version)
            {
                worldPosition = parent.TransformPoint(localPosition);
                positionVersion = version;
                if (!subtreeRead) MarkRead();
            }
            return worldPosition;
        }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>Sets the world position and rotation with one change notice, as the two setters would set them.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = parent == null ? position : parent.InverseTransformPoint(position);
        localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        MarkTransformChanged();
    }

    /// <summary>Sets the local rotation and scale with one change notice.</summary>
    public void SetLocalRotationAndScale(Quaternion rotation, Vector3 scale)
    {
        localRotation = rotation;
        localScale = scale;
        MarkTransformChanged();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return parent == null ? p : parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent == null ? world : parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (matrixVersion == version) return worldMatrix;
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            worldMatrix = parent == null ? m : m * parent.LocalToWorld;
            matrixVersion = version;
            if (!subtreeRead) MarkRead();
            return worldMatrix;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void Translate(Vector3 delta) => LocalPosition = localPosition + delta;

    internal void MarkTransformChanged()
    {
        Scene.TransformEpoch++;
        if (!layoutDirty) MarkLayoutDirty();
        MarkSubtreeChanged();
    }

    private void MarkSubtreeChanged()
    {
        version++;
        var kids = children;
        for (int i = 0; i < kids.Count; i++)
        {
            // Nothing below was read since its last bump, so every value kept there is already out of date.
            var k = kids[i];
            if (k.subtreeRead || k.listenerNodes > 0) k.MarkSubtreeChanged();
        }
        subtreeRead = false;
        if (listeners == null) return;
        for (int i = 0; i < listeners.Count; i++) listeners[i].OnTransformChanged();
    }

    // ---- destruction ----

    /// <summary>Destroys the node at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    /// <summary>Destroys the node now.</summary>
    public void DestroyImmediate() => Scene.DestroyImmediate(this);

    internal void DestroyNow()
    {
        if (destroyed) return;
        // Children first, like an engine tearing down a hierarchy.
        for (int i = children.Count - 1; i >= 0; i--) children[i].DestroyNow();
        bool wasShowing = showingCached;
        showingCached = false;
        if (wasShowing)
            for (int i = 0; i < components.Count; i++) Scene.OnComponentHidden(components[i]);
        for (int i = 0; i < components.Count; i++) Scene.OnComponentDestroyed(components[i]);
        destroyed = true;
        parent?.MarkLayoutDirty();
        if (parent != null) { if (!parent.destroyed) parent.children.Remove(this); }
        else Scene.RemoveRoot(this);
        if (listenerNodes > 0) parent?.AddListenerNodes(-listenerNodes);
        parent = null;
        version++;
    }

    public override string ToString() => Path;
}

/// <summary>Implemented by components that must react when their node moves (physics bodies).</summary>
public interface ITransformListener
{
    void OnTransformChanged();
}
