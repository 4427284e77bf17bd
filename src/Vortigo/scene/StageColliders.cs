using Vortigo.Engine.Scene;

namespace Vortigo.Scene;

public enum StageColliderShape
{
    /// <summary>A circle of <see cref="StageCollider.radius"/> around the node.</summary>
    Circle,
    /// <summary>A closed ring of <see cref="StageCollider.segments"/> straight pieces at <see cref="StageCollider.radius"/>, balls kept inside.</summary>
    Ring,
}

/// <summary>
/// A collider the stage templates ask for: coins are circle triggers, bonus rims are static rings. The
/// physics turns these into bodies; radii are local and scale with the node, like every collider.
/// </summary>
public sealed class StageCollider : Component
{
    public StageColliderShape shape = StageColliderShape.Circle;
    public float radius = 0.5f;
    public int segments = 32;
    public bool isTrigger;
    /// <summary>Static (never moves) rather than a body that physics moves.</summary>
    public bool isStatic = true;
}

/// <summary>
/// Lets other subsystems finish the stage templates' coins and walls as they are built (their pickup
/// and collision behaviour) without the templates knowing them. One per engine, in its services.
/// </summary>
public sealed class StageTemplateHooks
{
    /// <summary>Called with each coin node (tag "Coin" or "SpecialCoin") once its children exist.</summary>
    public readonly List<Action<Node>> coinBuilt = new();
    /// <summary>Called with each rim wall node (tag "BonusWall").</summary>
    public readonly List<Action<Node>> wallBuilt = new();

    internal void CoinBuilt(Node coin) { foreach (var a in coinBuilt) a(coin); }
    internal void WallBuilt(Node wall) { foreach (var a in wallBuilt) a(wall); }
}
