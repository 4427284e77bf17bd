using Vortigo.Engine;
using Vortigo.Engine.Hosting;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Engine.Time;
using Vortigo.Game;

namespace Vortigo.Progression;

/// <summary>
/// Progression's share of the game: the reminder file and the store page on the desktop, the skin and login-bonus
/// components of the game scene.
/// </summary>
public sealed class ProgressModule : GameModule
{
    public const string SkinControllerNodeName = "SkinController";
    public const string LoginBonusControllerNodeName = "LoginBonusController";

    public override void Configure(GameEngine engine, LaunchOptions options)
    {
        var openedFrom = FileLocalNotifications.ParseId(options.NotificationId);
        engine.Services.GetOrAdd<ILocalNotifications>(() => new FileLocalNotifications(
            Path.Combine(engine.DataFolder, FileLocalNotifications.DefaultFileName), () => WallClock.Of(engine), openedFrom));
        engine.Services.GetOrAdd<IStorePage>(() => SystemBrowserStorePage.FromEnvironment());
        Vortigo.Scene.SkinTemplates.Register(engine);
        engine.Scenes.Register(Vortigo.Scene.SkinsView.SceneName, scene => Vortigo.Scene.SkinsView.Build(scene, options));
    }

    /// <summary>A game in a window paints the skin pictures ahead while it loads.</summary>
    public override void ConfigureWindow(IGameWindow window, GameEngine engine) =>
        engine.Services.Get<Vortigo.Scene.SkinTemplates.SkinPrepaint>()?.Start();

    public override string? FirstScene(LaunchOptions options) => options.Skins ? Vortigo.Scene.SkinsView.SceneName : null;

    public override void BuildGameScene(GameScene scene, LaunchOptions options) => BuildProgress(scene);

    /// <summary>The progression components of the game scene.</summary>
    public static void BuildProgress(GameScene scene)
    {
        scene.CreateNode(LoginBonusControllerNodeName).AddComponent<LoginBonusController>();
        scene.CreateNode(SkinControllerNodeName).AddComponent<SkinController>();
    }
}
