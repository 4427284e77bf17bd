using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Gameplay;
using Vortigo.Progression;

namespace Vortigo.Scene;

/// <summary>Builds and shows the viewed stage once every controller of the scene exists.</summary>
public sealed class StageViewController : Component
{
    /// <summary>Display number (1-based) of the stage to show.</summary>
    public int stageNumber = 1;
    public string? themeName;

    protected override void Start()
    {
        var holder = Scene.Find(WorldModule.StageControllerNodeName);
        var stages = holder?.GetComponent<StageController>();
        var themes = holder?.GetComponent<ThemeController>();
        if (stages == null || themes == null) { Log.Error("[Vortigo] Stage view: no stage controller in the scene"); return; }
        stages.InitControllers(themes);
        if (themeName != null)
        {
            if (themes.ValidTheme(themeName)) themes.currentTheme = themeName;
            else Log.Warning($"[Vortigo] Stage view: unknown theme '{themeName}', showing {themes.currentTheme}");
        }
        stages.currentStage = Math.Max(0, stageNumber - 1);
        stages.currentWave = 0;
        stages.FirstLoadStage(true);
        stages.DrawStage();
        // Light the view as the game does on arrival: the stage's colours, fog image and lights.
        string shown = stages.GetStageTheme(stages.currentStage, true);
        ThemeLighting.Apply(Scene, stages.GetStageGlobalLighting());
        themes.ShowThemeFog(shown);
        themes.ShowThemeLight(shown);
        Scene.Find("MainCamera")?.GetComponent<CameraController>()?.ForcePosition(stages.GetCurrentStagePosition());
        Log.Info($"[Vortigo] Stage view: stage {stageNumber} in {themes.currentTheme}");
    }
}
