using Vortigo.Engine.UI;

namespace Vortigo.UI;

/// <summary>An invisible graphic: it builds no mesh, yet counts for touch hit-testing (the "Collider" areas of buttons).</summary>
public sealed class GraphicCast : UiGraphic
{
    public override bool HasMesh => false;
}
