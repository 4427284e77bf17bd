using System.Diagnostics.CodeAnalysis;

// Names the game's design gives; the naming rules of .editorconfig would have them PascalCase.
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Design name", Scope = "type", Target = "~T:Vortigo.Engine.Platform.AdPlacement")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Design name", Scope = "type", Target = "~T:Vortigo.Engine.Platform.AdError")]
