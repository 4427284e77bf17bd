using System.Diagnostics.CodeAnalysis;

// Names the game's design gives; the naming rules of .editorconfig would have them PascalCase.
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Design name", Scope = "member", Target = "~P:Vortigo.Game.GameBase.notificationsUtils")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Design name", Scope = "member", Target = "~P:Vortigo.Game.GameBase.translationService")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Design name", Scope = "member", Target = "~P:Vortigo.Game.GameBase.flagSendNotifications")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Design name", Scope = "member", Target = "~M:Vortigo.UI.ButtonAnimation.scaleCollider")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Design name", Scope = "member", Target = "~M:Vortigo.UI.ButtonAnimation.restCollider")]

// The icon rasteriser names a triangle's screen points A, B, C beside its 3D points a, b, c.
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Maths names", Scope = "member", Target = "~M:Vortigo.Art.SkinArt.RasterizeParts(Vortigo.Engine.Rendering.Mesh,System.Int32)~System.Nullable{System.ValueTuple{System.Single[],System.Numerics.Vector3[]}}")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Maths names", Scope = "member", Target = "~M:Vortigo.Art.SkinArt.IconSample(System.Single,System.Single,Vortigo.Art.SkinLook,System.Single@)~System.Numerics.Vector4")]
