using Vortigo.Engine;
using Vortigo.Game;

namespace Vortigo.UI;

/// <summary>Reads the player's text size, motion and palette settings at start-up and puts them into effect.</summary>
public sealed class PlayerSettingsModule : GameModule
{
    public override void Configure(GameEngine engine, LaunchOptions options) => PlayerSettings.Of(engine).Apply(engine);
}
