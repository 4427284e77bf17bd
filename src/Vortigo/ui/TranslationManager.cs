using QvCore;
using Vortigo.Engine.Scene;
using Vortigo.Game;

namespace Vortigo.UI;

/// <summary>
/// Chooses the language once, when the game scene is created: the stored choice, or on the first run
/// the device language, which is then stored and kept for every later start.
/// </summary>
public sealed class TranslationManager : Component
{
    public TranslationService translationService = TranslationService.Instance;
    /// <summary>The UI whose fixed labels are written once the language is chosen (may be absent).</summary>
    public UIController? uIController;

    protected override void Awake() => ChooseLanguage();

    // The UI is created after this component; its labels are written before the first frame.
    protected override void Start()
    {
        if (uIController == null || uIController.IsDestroyed) return;
        uIController.UpdateTranslationsText();
        uIController.UpdatePlayerRank();
    }

    internal void ChooseLanguage()
    {
        // --lang picks this run's language (the views and store pictures in each language) and stores nothing.
        if (Engine.Services.Get<LaunchOptions>()?.Language is string forced)
        {
            TranslationService.SetLocale(forced);
            return;
        }
        var saved = Settings.LoadString(SettingsKeys.SettingsCurrentLanguage, "");
        if (saved != "")
        {
            // An unsupported or missing language falls back to English for this run; the stored code stays.
            TranslationService.SetLocale(saved);
            return;
        }
        TranslationService.AutoDetectLocale();
        // Load now, so even a text looked up earlier gives way to the device language.
        TranslationService.LoadLocaleData();
        Settings.Save(SettingsKeys.SettingsCurrentLanguage, TranslationService.GetLocale());
    }
}

/// <summary>Puts the translation manager into the game scene (first of the nodes that show text, so the language is chosen before any text is looked up).</summary>
public sealed class TranslationModule : GameModule
{
    public override void BuildGameScene(GameScene scene, LaunchOptions options) =>
        scene.CreateNode("TranslationManager").AddComponent<TranslationManager>();
}
