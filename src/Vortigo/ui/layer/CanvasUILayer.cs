using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI.Layer;

/// <summary>
/// Builds the one UI layer of the game scene, "CanvasUI": every screen and window with the names and nesting
/// the UI controller looks up, back to front, then the controller itself with the references a scene gives.
/// </summary>
public static class CanvasUILayer
{
    public const string CanvasName = "CanvasUI";

    /// <summary>Builds the layer a screen at a time, so a loading screen can draw between them.</summary>
    public static IEnumerable<int> BuildSteps(GameScene scene, UIController ui, bool showDeveloperOverlays = false)
    {
        var canvas = Ui.Canvas(scene, CanvasName);
        var root = canvas.Node;

        // Behind everything: the current skin's stage effect.
        ui.skinEffectsLayer = LayerKit.Layer(root, "SkinEffectsLayer");

        // The paper of a cleared stage falls behind the stage bar and the complete window: over them it hides
        // the stage numbers.
        HudLayer.BuildConfetti(root, ui);
        HudLayer.BuildStageStats(root, ui);
        yield return 1;
        HomeScreenLayer.Build(root, ui);
        yield return 2;
        PowerUpLayer.Build(root, ui);
        yield return 3;
        PlayScreenLayer.Build(root, ui);
        yield return 4;
        DeadScreenLayer.Build(root, ui);
        yield return 5;
        CompleteScreenLayer.Build(root, ui);
        // Coins over the screens that end a stage, under the windows.
        HudLayer.BuildCoinCounter(root, ui);
        yield return 6;
        SkinScreenLayer.Build(root, ui);
        yield return 7;
        ThemeScreenLayer.Build(root, ui);
        yield return 8;
        RewardWindowsLayer.Build(root, ui);
        yield return 9;
        ReviewWindowLayer.Build(root, ui);
        MessageWindowsLayer.Build(root, ui);
        yield return 10;
        var settings = SettingsWindowLayer.Build(root, ui);
        FadeHomeUnderWindows(root, ui, settings.window!);
        HudLayer.BuildDeveloperOverlays(root, ui, showDeveloperOverlays);
        yield return 11;
        // The badge over the ball joins the play's marker canvas when the controller is created: that
        // canvas comes later in the scene, after the camera it follows.

        // The controllers come last: they look their elements up when they are created.
        root.AddComponent<UpgradeTabController>();
        ui.upgradeTabController = root.GetComponent<UpgradeTabController>();
        root.AddComponent(ui);
        root.AddComponent<HighResSS>();

        var translation = scene.FindComponent<TranslationManager>(includeHidden: true);
        if (translation != null) translation.uIController = ui;
    }

    /// <summary>The windows as large as the screen hide the home screen's buttons while they are open.</summary>
    private static void FadeHomeUnderWindows(Node root, UIController ui, Node settings)
    {
        var fade = root.AddComponent<HomeChromeFade>();
        fade.windows = new[] { ui.UISkinScreen!, ui.UIThemeScreen!, ui.UILoginBonusScreen!, ui.UIWelcomeRewardScreen!, ui.UIEventRewardWindow!, ui.UIAgeConfirmWindow!, settings };
        fade.chrome = new[] { ui.UIHomeScreen!.AddComponent<UiGroup>(), ui.UIPowerUpLayer!.AddComponent<UiGroup>() };
    }
}
