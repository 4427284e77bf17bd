using Vortigo.Engine;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Time;
using static Vortigo.GeneralConstants;

namespace Vortigo.UI;

/// <summary>
/// The rules of the review prompt: only after a coin bonus stage, at most once per calendar day, at most three times,
/// never again once the player went to the store page, and never without a store page to go to.
/// </summary>
public static class ReviewScreenHelper
{
    public const string BONUS_STAGE_NAME = "Bonus";
    public const string SettingsReviewShowed = QvCore.SettingsKeys.SettingsReviewShowed;
    public const string SettingsReviewShowedCount = QvCore.SettingsKeys.SettingsReviewShowedCount;
    public const string SettingsReviewLastTimeShowed = QvCore.SettingsKeys.SettingsReviewLastTimeShowed;

    private static GameEngine? Engine => AmbientEngine.CurrentOrNull;

    /// <summary>The store page of the running engine, if one is registered.</summary>
    public static IStorePage? StorePage => Engine?.Services.Get<IStorePage>();

    /// <summary>Whether to offer the prompt after clearing a stage of theme <paramref name="currentStage"/>; an offer made is recorded.</summary>
    public static bool CanShowReviewScreen(string currentStage)
    {
        if (currentStage != BONUS_STAGE_NAME) return false;
        // With nowhere to send the player, an offer would only spend one of the three.
        if (StorePage is not { IsConfigured: true }) return false;
        int count = QvCore.Settings.LoadInt(SettingsReviewShowedCount, 0);
        bool done = QvCore.Settings.LoadBool(SettingsReviewShowed, false);
        long last = QvCore.Settings.LoadLong(SettingsReviewLastTimeShowed, 0L);
        var clock = WallClock.Of(Engine);
        if (clock.LocalToday() <= WallClock.UtcDateOf(last)) return false;
        if (done)
        {
            Log.Info("[Vortigo]: Show Review Screen: No show. Already showed!");
            return false;
        }
        if (count < ReviewScreenMaxTimesShow)
        {
            QvCore.Settings.Save(SettingsReviewShowedCount, count + 1);
            QvCore.Settings.Save(SettingsReviewLastTimeShowed, clock.UnixNow());
            return true;
        }
        Log.Info("[Vortigo]: Show Review Screen: No show. Showed over " + ReviewScreenMaxTimesShow + " times!");
        return false;
    }

    /// <summary>The window's OK: no more offers, and the store page opens in the browser.</summary>
    public static void GoToPlayStore()
    {
        SetAsShowed();
        StorePage?.Open();
    }

    /// <summary>Marks the prompt done without opening anything.</summary>
    public static void GoToAppStore() => SetAsShowed();

    public static void SetAsShowed() => QvCore.Settings.Save(SettingsReviewShowed, true);
}
