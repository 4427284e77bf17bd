using System.Diagnostics.CodeAnalysis;

// Names the game's design gives; the naming rules of .editorconfig would have them PascalCase.
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Design name", Scope = "type", Target = "~T:QvCore.GameBoundary")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Design name", Scope = "type", Target = "~T:QvCore.Move")]
[assembly: SuppressMessage("Style", "IDE1006", Justification = "Design name", Scope = "member", Target = "~P:QvCore.TranslationService.locales")]
