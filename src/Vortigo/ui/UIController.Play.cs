/*
 * Keeps the in-stage display in step with the run. DrawUI is the full refresh: it rewrites stage
 * labels when the stage or language changes, then passes on to DrawCoins and DrawStagesMap, which
 * can also be called alone. The last drawn stage, language and coin total are remembered so that
 * repeated calls do not rebuild the same text. ShowPlayScreen swaps the layers when a stage
 * starts, and SetPause switches the pause layer and its buttons. The remaining methods turn the
 * effects around the ball on and off.
 */
using System.Numerics;
using QvCore;
using Vortigo.Engine.Platform;
using Vortigo.Engine.UI;
using Vortigo.Gameplay;
using Vortigo.UI.Layer;

namespace Vortigo.UI;

// The heads-up display while a stage runs: coins, the stage bar with its wave marks, pause, the drag hint,
// and the effects around the player's ball.
public sealed partial class UIController
{
    /// <summary>
    /// HideTutorialIfNeed shows the drag hint for stages below this value and hides it from there
    /// on.
    /// </summary>
    public const int TutorialHideInStage = 1000;
    public const int AnalyticsDivideScreenInParts = 20;
    public const string DivisionLineTemplate = "Prefabs/UI/UIDivisionLine";
    public const string SkinEffectTemplateRoot = "Prefabs/Effect/";

    /// <summary>
    /// Starts at a value no real total has, so the first draw is not mistaken for a repeat.
    /// </summary>
    private int shownCoins = int.MinValue;
    private string shownStageLocale = "";
    private int shownStage = int.MinValue;

    private void BindPlayControls()
    {
        BindGame(UIPlayScreen, "UIPause/ButtonPause", g => g.PauseResume());
        BindGame(UIPlayScreen, "UIPause/ButtonPlay", g => g.PauseResume());
        BindGame(UIPauseLayer, "Root/UIButtonResumeStage", g => g.PauseResume());
        BindGame(UIPauseLayer, "Root/UIButtonRetryStage", g => g.GoToRetryStage());
    }

    public void DrawUI(int currentCoins, StageController stageController)
    {
        this.stageController = stageController;
        int n = stageController.currentStage + 1;
        if (n != shownStage || shownStageLocale != TranslationService.GetLocale())
        {
            shownStage = n;
            shownStageLocale = TranslationService.GetLocale();
            WriteLive(UIHomeCurrentStageText, "HomeCurrentStage", n);
            if (UITextStageCurrent != null) UITextStageCurrent.Text = Number(n);
            if (UITextStageNext != null) UITextStageNext.Text = Number(n + 1);
        }
        DrawCoins(currentCoins);
        DrawStagesMap(stageController.currentWave, stageController.GetStageWaveCount());
    }

    public void DrawCoins(int currentCoins)
    {
        // The count-up calls this every frame: only a changed total makes a new text.
        if (currentCoins == shownCoins || UITextCoinsTotal == null) return;
        // Recorded only once the label is known to exist; otherwise a total seen too early would
        // be skipped when the label is there.
        shownCoins = currentCoins;
        UITextCoinsTotal.SetText(coinsText.AsSpan(0, Utils.WriteTextWithDecimal(currentCoins, 2, coinsText)));
        coinCounterPulse?.Pulse();
    }

    /// <summary>
    /// Reused for each coin text to spare an allocation per change; a draw overwrites the previous
    /// characters, and only the returned length is valid.
    /// </summary>
    private readonly char[] coinsText = new char[32];

    /// <summary>Set by the layer: the coin counter's little bump when the total grows.</summary>
    public CoinCounterPulse? coinCounterPulse;

    /// <summary>
    /// Waves are parted by one mark fewer than their count: 5 waves need 4 marks. Then the bar is
    /// filled up to the current wave.
    /// </summary>
    public void DrawStagesMap(int currentWave, int stageWaveCount)
    {
        var parent = UIStageDivisionLineParent;
        if (parent != null)
        {
            var kids = parent.Children;
            int marks = Math.Max(0, stageWaveCount - 1);
            // Every wave redraws the map: the same number of marks stays where it is instead of being made again.
            if (kids.Count != marks)
            {
                // Goes backwards so that removing a child does not shift those still to be
                // visited. Removal must be immediate, because the placing loop below reads the
                // same list again.
                for (int i = kids.Count - 1; i >= 0; i--) kids[i].DestroyImmediate();
                for (int i = 1; i <= marks; i++)
                {
                    var mark = Scene.Instantiate(DivisionLineTemplate, parent);
                    if (mark == null) { Log.Error("[Vortigo] No template " + DivisionLineTemplate); break; }
                }
            }
            // With a bar 500 wide and 5 waves the marks land at 100, 200, 300 and 400. With no
            // waves there are no marks, so the division is not reached.
            for (int i = 0; i < kids.Count; i++) kids[i].LocalPosition = new Vector3(UIStatsBarWidth / stageWaveCount * (i + 1), 0f, 0f);
        }
        var bar = UIIconStage?.GetComponent<UiRect>();
        if (bar != null)
        {
            // The last wave takes the exact full width, free of rounding, and a count of zero or
            // less also fills the bar instead of reaching the percentage.
            float width = currentWave == stageWaveCount || stageWaveCount <= 0
                ? UIStatsBarWidth
                : Utils.Percent(currentWave, stageWaveCount) * UIStatsBarWidth / 100f;
            bar.Width = width;
        }
    }

    public void ShowPlayScreen(int currentStage, bool forceDontShowTutorial)
    {
        UIHomeScreen?.SetActive(false);
        UIPowerUpLayer?.SetActive(false);
        UIDeadScreen?.SetActive(false);
        UICompleteScreen?.SetActive(false);
        UIPlayScreen?.SetActive(true);
        UIStageStats?.SetActive(true);
        UIPlayerRank?.SetActive(false);
        HideThemeScreen();
        HideSkinScreen();
        if (forceDontShowTutorial) HideTutorial(currentStage);
        else HideTutorialIfNeed(currentStage);
    }

    public void HideTutorialIfNeed(int currentStage) => UIPlayTutorial?.SetActive(currentStage < TutorialHideInStage);

    /// <summary>
    /// Beyond hiding the hint, reports where the touch began as a stage analytics event.
    /// </summary>
    public void HideTutorial(int currentStage)
    {
        UIPlayTutorial?.SetActive(false);
        int h = Input.ScreenHeight;
        float y = InputUtils.GetOneTouchPosition(Input).Y;
        // At least 1, so a screen lower than 20 pixels does not lead to a division by zero.
        int part = Math.Max(1, h / AnalyticsDivideScreenInParts);
        // Measures from mid-screen in twentieths of the height: with h = 1000 a part is 50, so y =
        // 750 gives 5, y = 500 gives 0 and y = 250 gives -5.
        int yPosition = (int)MathF.Round(((y - h) + h / 2) / part, MidpointRounding.ToEven);
        AnalyticsService.CustomEvent("Start Touch Position", "stage", currentStage, "yPosition", yPosition);
    }

    /// <summary>
    /// Despite its name, a true argument means paused: the layer appears, the On pair is disabled
    /// and the Off pair takes over.
    /// </summary>
    public void SetPause(bool resume)
    {
        bool paused = resume;
        Log.Info("Pause: " + (paused ? "True" : "False"));
        UIPauseLayer?.SetActive(paused);
        if (UIButtonPauseImageOn != null) UIButtonPauseImageOn.Enabled = !paused;
        if (UIButtonPauseColliderOn != null) UIButtonPauseColliderOn.Enabled = !paused;
        if (UIButtonPauseImageOff != null) UIButtonPauseImageOff.Enabled = paused;
        if (UIButtonPauseColliderOff != null) UIButtonPauseColliderOff.Enabled = paused;
    }

    // ---- around the player's ball ----

    public void ShowPlayerWings() => UIPlayerWing?.SetActive(true);
    public void HidePlayerWings() => UIPlayerWing?.SetActive(false);

    public void MakePlayerWingsFadeOutEffect() => UIPlayerWing?.GetComponent<PlayerWings>()?.FadeOut();

    public void ShowRespawnEffect()
    {
        if (UIPlayerRespawnEffect == null) return;
        // The node is activated before Play, so the effect starts on a visible node.
        UIPlayerRespawnEffect.Node.SetActive(true);
        UIPlayerRespawnEffect.Play();
    }

    public void ShowConffetiEffect(bool enabled)
    {
        if (conffetiEffect == null) return;
        conffetiEffect.Node.SetActive(enabled);
        if (enabled) conffetiEffect.Play();
    }

    /// <summary>
    /// The old effect is removed before the name is checked, so null or an empty name is the way to
    /// clear the layer.
    /// </summary>
    public void SetSkinStageEffect(string? skinEffect)
    {
        var layer = skinEffectsLayer;
        if (layer == null) return;
        var kids = layer.Children;
        for (int i = kids.Count - 1; i >= 0; i--) kids[i].DestroyImmediate();
        if (string.IsNullOrEmpty(skinEffect)) return;
        if (Scene.Instantiate(SkinEffectTemplateRoot + skinEffect, layer) == null)
            Log.Warning("[Vortigo] No stage effect template " + SkinEffectTemplateRoot + skinEffect);
    }
}
