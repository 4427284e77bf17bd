/*
 * Gives the UI one component type to call for play, layers, rewards, purchases and adverts, with
 * each operation an empty virtual method. A call on this class itself returns at once, changes no
 * state and reports nothing, so a caller cannot tell from it whether anything happened. Behaviour
 * comes only from a subclass that overrides the methods, and a call through this type then reaches
 * the override. The type lives in Vortigo.Game, so UI code in Vortigo.UI has to import that
 * namespace.
 */
using Vortigo.Engine.Scene;

namespace Vortigo.Game;

// Stand-in until the game component of the flow lands: the operations the UI's controls call, doing nothing.
// Delete this file when the real GameController is merged.
public class GameController : Component
{
    public virtual void StartPlay() { }
    public virtual void PauseResume() { }
    public virtual void GoToRetryStage() { }
    public virtual void ShowSkinsLayer() { }
    public virtual void HideSkinLayer() { }
    public virtual void ShowThemeLayer() { }
    public virtual void HideThemeLayer() { }
    public virtual void ShowPowerUpTutorial() { }
    public virtual void ContinueToNextStage() { }
    public virtual void ContinueToNextStageWithOutDouble() { }
    public virtual void ContinueToNextStageAfterDouble() { }
    public virtual void AcceptLoginBonus() { }
    public virtual void AcceptWelcomeReward() { }
    public virtual void GetDoubleWelcomeReward() { }
    public virtual void HideReviewScreen() { }
    public virtual void GoToPlayStore() { }
    /// <summary>
    /// The flag is not read here, so both values give the same result.
    /// </summary>
    public virtual void BuyUpdateForce(bool useCoins) { }
    public virtual void BuyUpdateResistance(bool useCoins) { }
    public virtual void BuyUpdateCoins() { }
    public virtual void QuitGame() { }
    public virtual void ShowAdAndDoubleStartCoins() { }
    public virtual void ShowAdForDoubleCharacterSize() { }
    public virtual void ShowAdForLifeSave() { }
    public virtual void ShowAdAndGoSpecialBonusStage() { }
    public virtual void ShowAdAndContinue() { }
    public virtual void ShowIntersitialAndRetryStageForNoThanks() { }
    public virtual void ShowInterstitialAndRetryStage() { }
    public virtual void ShowAdAndDouble() { }
    public virtual void ShowAdForFreeForce() { }
    public virtual void ShowAdForFreeResistance() { }
    public virtual void ShowAdForFreeBall() { }
    public virtual void ShowAdAndDoubleWelcomeReward() { }
}
