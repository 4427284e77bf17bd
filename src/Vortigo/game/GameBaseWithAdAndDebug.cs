using System.Globalization;
using QvCore;
using Vortigo.Engine.Input;
using Vortigo.Engine.Platform;

namespace Vortigo.Game;

/// <summary>
/// Commands for testing a build: unlock skins, add coins, show every theme, jump to a stage, wipe the saved
/// progress and force an analytics report. With --debug they are on keys (see <see cref="DebugKeys"/>).
/// </summary>
public abstract class GameBaseWithAdAndDebug : GameBaseWithAd
{
    /// <summary>The debug keys are read (the --debug switch).</summary>
    public bool debugKeys;

    /// <summary>The keys and what they do, for the usage text.</summary>
    public const string DebugKeys = """
          C                    add 1000 coins
          K                    unlock one more skin
          T                    show every theme as available
          N / P                jump to the next / previous stage
          digits, then Enter   jump to that stage number
          Backspace            wipe the saved progress (the run keeps its state until the next launch)
          A                    force an analytics report
        """;

    public void BuySkins(int number)
    {
        var skins = skinController;
        if (skins == null) return;
        for (int i = 0; i <= number; i++) skins.BuyNewSkin(false);
    }

    public void BuyCoins(float coins)
    {
        currentCoins += (int)coins;
        uiController?.DrawUpdates(currentCoins, CurrentSkin);
        uiController?.DrawCoins(currentCoins);
        SaveCoins();
    }

    public void AllThemes()
    {
        if (themeController == null) return;
        themeController.debugForceAllThemes = true;
        themeController.ReDrawThemeList();
    }

    public void GoToStage(int stage)
    {
        var sc = stageController;
        if (sc == null) return;
        sc.GoToStage(stage);
        characterController?.MoveCharacterToPosition(sc.GetCurrentStagePosition());
        DrawLevel(true, false);
        updatesController?.CalculateUpdates(sc.currentStage + 1);
        flagUpdatingLevel = false;
    }

    public void DeleteAllPrefs()
    {
        Settings.Store.DeleteAll();
        Settings.Store.Flush();
        skinController?.ResetBuyedSkins();
    }

    public void ForceSendAnalytics() => AnalyticsService.SendAutoData(true);

    private int typedStage;

    /// <summary>Reads the debug keys once a frame.</summary>
    protected void ReadDebugKeys()
    {
        if (!debugKeys) return;
        var keys = Input.KeysDown;
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (k >= Key.D0 && k <= Key.D9)
            {
                typedStage = Math.Min(1_000_000, typedStage * 10 + (k - Key.D0));
                continue;
            }
            switch (k)
            {
                case Key.Enter:
                    if (typedStage > 0) DebugGoTo(typedStage - 1);
                    typedStage = 0;
                    break;
                case Key.C: BuyCoins(1000); Log.Info("[Vortigo] Debug: +1000 coins"); break;
                case Key.K: BuySkins(0); Log.Info("[Vortigo] Debug: one skin unlocked"); break;
                case Key.T: AllThemes(); Log.Info("[Vortigo] Debug: every theme shown"); break;
                case Key.N: DebugGoTo(CurrentStage + 1); break;
                case Key.P: DebugGoTo(Math.Max(0, CurrentStage - 1)); break;
                case Key.Backspace: DeleteAllPrefs(); Log.Warning("[Vortigo] Debug: saved progress wiped"); break;
                case Key.A: ForceSendAnalytics(); break;
            }
        }
    }

    private void DebugGoTo(int stage)
    {
        // Only between stages: a jump in the middle of play would leave its enemies and routines behind.
        if (!flagHomeScreen || flagUpdatingLevel) return;
        GoToStage(stage);
        // The home screen is drawn for the stage jumped to, as on arriving there: its upgrade tabs, offers and buttons.
        timesDeadInStage = 0;
        if (stageController is { } sc) uiController?.ShowHomeScreen(sc, currentCoins, timesDeadInStage, sc.IsBonusStage(), VideoAvailable, isSpecialBonusStageUsed);
        uiController?.DrawUpdates(currentCoins, CurrentSkin);
        Log.Info("[Vortigo] Debug: stage " + (stage + 1).ToString(CultureInfo.InvariantCulture));
    }
}
