/*
 * Holds the UI layer's element references and the helpers that read and write them. The scene
 * supplies the screens and windows; AssignRootAnimations then finds their "Root" nodes, and
 * AssignUIObjects, which needs those roots, finds the rest and measures the bars. Lookups that
 * fail leave a null field and a line in missingPaths, so the users of these fields check for null.
 * Texts come in two kinds: fixed labels, which UpdateTranslationsText writes from their keys, and
 * live ones, which WriteLive remembers with their arguments so that a language change can write
 * them again.
 */
using QvCore;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;
using Vortigo.Game;

namespace Vortigo.UI;

/// <summary>
/// The registry of the UI layer: the screens and windows the scene hands over, every element the code
/// touches (looked up once by name path), which screen shows, and the small label writers every screen uses.
/// </summary>
public abstract class UIControllerBase : Component
{
    /// <summary>
    /// The answers CurrentScreen can give. The numbers do not express priority; that lies in the
    /// order of the checks there. The event reward and quit windows have no value of their own.
    /// </summary>
    public enum UIScreens
    {
        UNDEFINED = 0,
        HOME = 1,
        PLAY = 2,
        DEAD = 3,
        COMPLETE = 4,
        WELCOME_REWARD = 5,
        BALL_SKIN = 6,
        STAGE_SKIN = 7,
        COLLECT_REWARD = 8,
        LOGIN_BONUS = 9,
        MESSAGE = 10,
        AGE_CONFIRMATION = 11,
        REVIEW = 12,
    }

    // ---- given by the scene ----
    public Node? UIHomeScreen, UIPlayScreen, UIDeadScreen, UICompleteScreen, UIThemeScreen, UISkinScreen;
    /// <summary>
    /// These nodes are the starting points of the lookups. One left unset makes the paths under it
    /// be reported as "(missing parent)/...".
    /// </summary>
    public Node? UIWelcomeRewardScreen, UILoginBonusScreen, UIPowerUpLayer, UICollectRewardWindow, UIReviewWindow;
    public Node? UIMessageWindow, UIAgeConfirmWindow, UIEventRewardWindow, UIQuitConfirmWindow;
    public Node? UIStageStats;
    public UiParticles? conffetiEffect;
    public Node? skinEffectsLayer;
    /// <summary>
    /// The scene may leave these three empty: UIController.Awake then searches the scene for them,
    /// hidden nodes included, and keeps any that are already set.
    /// </summary>
    public GameSettingService? gameSettingService;
    public GeolocationService? geolocationService;
    public UpgradeTabController? upgradeTabController;

    public TranslationService translationService = TranslationService.Instance;
    /// <summary>
    /// Null until SetControllers is called. Button handlers and the back key check it each time and
    /// do nothing before then.
    /// </summary>
    public GameController? gameController;

    // ---- window roots ----
    public Node? UICompleteScreenRoot, UIPowerUpLayerRoot, UIThemeScreenRoot, UISkinScreenRoot, UICollectRewardRoot;
    /// <summary>
    /// Roots are looked up separately because most window contents are addressed relative to them,
    /// for instance "ButtonOK/TextOK" under the review root.
    /// </summary>
    public Node? UILoginBonusScreenRoot, UIReviewRoot, UIMessageWindowRoot, UIAgeConfirmRoot;

    // ---- heads-up ----
    public Node? UIPlayerRank;
    public UiImage? UIPlayerRankImage;
    /// <summary>
    /// One text element per rank colour, all children of UIPlayerRank, so they are missing whenever
    /// it is.
    /// </summary>
    public Node? UIPlayerRankBronze, UIPlayerRankSilver, UIPlayerRankGold;
    public Node? UIPlayerWing;
    public UiParticles? UIPlayerRespawnEffect;
    public Node? debugTextFps, debugUiOptionsLayer;
    /// <summary>
    /// The coin label belongs to a node at the top of the scene, while the two stage labels sit
    /// under UIStageStats.
    /// </summary>
    public UiLabel? UITextCoinsTotal, UITextStageCurrent, UITextStageNext;
    public Node? UIIconStage, UIStageDivisionLineParent;

    // ---- home ----
    public Node? UIHomeButtonPlay;
    public UiLabel? UIHomeButtonPlayText;
    public Node? UIHomeButtonPlayDoubleCoin;
    public Node? UIHomeCurrentStage;
    public UiLabel? UIHomeCurrentStageText;
    /// <summary>
    /// UIHomeButtonDoubleSize and UIButtonHomeDoubleSize refer to the same node; AssignUIObjects
    /// copies one into the other.
    /// </summary>
    public Node? UIHomeButtonDoubleCoin, UIHomeButtonDoubleSize, UIButtonHomeDoubleSize, UIHomeButtonLifeSaver, UIHomeButtonBonusStage;
    public Node? UIOptionThemeButton;
    public UiAnimator? UIOptionListAnimator;
    public Node? UIButtonVibrationImageOn, UIButtonVibrationImageOff;
    /// <summary>
    /// Each on or off image has its own GraphicCast, found on a "Collider" child of that button.
    /// </summary>
    public GraphicCast? UIButtonVibrationColliderOn, UIButtonVibrationColliderOff;
    public Node? UIButtonSoundImageOn, UIButtonSoundImageOff;
    public GraphicCast? UIButtonSoundColliderOn, UIButtonSoundColliderOff;
    public Node? UISkinTutorial;

    // ---- play ----
    public UiImage? UIButtonPauseImageOn, UIButtonPauseImageOff;
    /// <summary>
    /// "On" refers to the ButtonPause node and "Off" to the ButtonPlay node, for these as for the
    /// images above.
    /// </summary>
    public GraphicCast? UIButtonPauseColliderOn, UIButtonPauseColliderOff;
    public Node? UIPauseLayer;
    public UiLabel? UIPlayPausedText;
    public Node? UIPlayTutorial;
    public UiLabel? UIPlayTutorialDragText;

    // ---- dead ----
    public Node? UIDeadRetryLayout, UIDeadCountDownLayout, UIDeadTryPowerUpLayout;

    // ---- stage complete ----
    public UiLabel? UICompleteClearText, UICompleteCoinText, UICompleteDoubleText, UICompleteNoThanksText;
    /// <summary>
    /// Nodes and not labels: their translated text lies deeper, at "Root/TextNextUpgrade".
    /// </summary>
    public Node? UICompleteUpgradeInfoPower, UICompleteUpgradeInfoResistance, UICompleteUpgradeInfoCoin;
    public UiImage? UICompleteCurrentStageImage, UICompleteNextStageImage;
    public Node? UICompleteProgressBar;
    public UiLabel? UICompleteProgressNumberText;

    // ---- upgrade panel ----
    public Node? UIPowerUpPowerButton, UIPowerUpResistanceButton, UIPowerUpCoinButton;
    public UiLabel? UIPowerUpPowerNeedNumber, UIPowerUpResistanceNeedNumber, UIPowerUpCoinNeedNumber;
    public UiLabel? UIPowerUpPowerText, UIPowerUpResistanceText, UIPowerUpCoinText;
    public UiLabel? UIPowerUpPowerUpgradeText, UIPowerUpResistanceUpgradeText, UIPowerUpCoinUpgradeText;
    /// <summary>
    /// Kept as nodes so that the whole bonus element can be hidden when a skin gives no bonus.
    /// </summary>
    public Node? UIPowerUpPowerBuffNumber, UIPowerUpResistanceBuffNumber, UIPowerUpCoinBuffNumber;
    public UiLabel? UIPowerUpPowerCurrentLevel, UIPowerUpResistanceCurrentLevel;
    public UiLabel? UIPowerUpPowerNextLevel, UIPowerUpResistanceNextLevel;
    /// <summary>
    /// The parents are the full-length bars and the nodes below are the moving parts inside them. A
    /// gauge's width is the parent's width times the percentage.
    /// </summary>
    public Node? UIPowerUpPowerPercentParent, UIPowerUpResistancePercentParent;
    public Node? UIPowerUpPowerPercent, UIPowerUpResistancePercent;
    public Node? UIPowerUpPowerFreeButton, UIPowerUpResistanceFreeButton;
    public UiLabel? UIPowerUpCoinNumber;
    public Node? UIPowerUpTutorialLayer;

    // ---- skins and themes ----
    public Node? UISkinShowAdButton, UISkinBuyButton;
    public UiLabel? UISkinBuyButtonText, UISkinSkinNumberText;
    /// <summary>
    /// The tutorial window inside the skin screen. Its node is also called "UIMessageWindow", but
    /// it is not the general message window in the field of that name.
    /// </summary>
    public Node? UISkinTutorialInternal;
    public UiLabel? UIThemeSkinNumberText;

    // ---- windows ----
    public UiLabel? UIReviewNoThanksText, UIReviewOkText, UIReviewTitle, UIReviewSubTitle;
    public UiLabel? UIAgeConfirmTitle, UIAgeConfirmGameName, UIAgeConfirmMessage, UIAgeConfirmConfirmText, UIAgeConfirmPlayButtonText;
    public Node? UIAgeConfirmConfirmButton, UIAgeConfirmPlayButton;
    /// <summary>
    /// A part of the welcome reward screen and not a separate window, which is why the back key
    /// tests it before the screen that contains it.
    /// </summary>
    public Node? UIWelcomeRewardCollect;
    public UiImage? UIEventRewardIcon;
    public UiLabel? UIEventRewardTitle, UIEventRewardMessage;

    // ---- measured once ----
    public float UIStatsBarWidth;
    /// <summary>
    /// Whole numbers, cut from the measured width, for the gauge arithmetic in the upgrade panel.
    /// They stay 0 when the bar is missing, and the gauges then get no width.
    /// </summary>
    public int UIPowerUpPowerPercentParentWidth, UIPowerUpResistancePercentParentWidth;

    /// <summary>
    /// Filled by Child, Top and Get. Nothing empties it, so a second lookup would add its failures
    /// to those of the first.
    /// </summary>
    private readonly List<string> missingPaths = new();

    /// <summary>Paths of the registry that did not resolve when the layer was looked up (empty when all did).</summary>
    public IReadOnlyList<string> MissingPaths => missingPaths;

    /// <summary>
    /// Hands over the game flow. It may come after the buttons are bound, since their handlers read
    /// the field only on a click.
    /// </summary>
    public void SetControllers(GameController gameController) => this.gameController = gameController;

    // ---- lookup ----

    /// <summary>The window roots; the other lookups start from them.</summary>
    public void AssignRootAnimations()
    {
        // Each root is a direct "Root" child. When the window itself is missing, the root is null
        // and the paths looked up under it are reported as well.
        UICompleteScreenRoot = Child(UICompleteScreen, "Root");
        UIPowerUpLayerRoot = Child(UIPowerUpLayer, "Root");
        UIThemeScreenRoot = Child(UIThemeScreen, "Root");
        UISkinScreenRoot = Child(UISkinScreen, "Root");
        UICollectRewardRoot = Child(UICollectRewardWindow, "Root");
        UILoginBonusScreenRoot = Child(UILoginBonusScreen, "Root");
        UIReviewRoot = Child(UIReviewWindow, "Root");
        UIMessageWindowRoot = Child(UIMessageWindow, "Root");
        UIAgeConfirmRoot = Child(UIAgeConfirmWindow, "Root");
    }

    /// <summary>
    /// Fills the registry and must run after AssignRootAnimations, because many paths start from
    /// the roots. It must also come before the buttons are used and the texts are written, as those
    /// rely on these fields. Order matters inside too: UIPlayerRank, UIHomeButtonPlay and
    /// UIHomeCurrentStage are found first and then serve as parents.
    /// </summary>
    public void AssignUIObjects()
    {
        // Heads-up elements, some from the top of the scene.
        UIPlayerRank = Top("UIPlayerArrow/Root/PlayerRank");
        // If the rank node above is missing, this line and the next three add an entry each, so
        // one absent node appears as five in the log.
        UIPlayerRankImage = Get<UiImage>(UIPlayerRank, "IconRank");
        UIPlayerRankBronze = Child(UIPlayerRank, "TextRankBronze");
        UIPlayerRankSilver = Child(UIPlayerRank, "TextRankSilver");
        UIPlayerRankGold = Child(UIPlayerRank, "TextRankGold");
        UIPlayerWing = Top("UIPlayerArrow/Root/EffectAngelWing");
        // An empty path means the component sits on the node itself. If Top finds nothing, the
        // report has two entries: the path, and "(missing parent)/" from Get.
        UIPlayerRespawnEffect = Get<UiParticles>(Top("UIPlayerArrow/Root/EffectRespawn"), "");
        debugTextFps = Top("TextFPS");
        debugUiOptionsLayer = Top("UIOptionsLayer");
        UITextCoinsTotal = Get<UiLabel>(Top("TextStageScore"), "");
        UITextStageCurrent = Get<UiLabel>(UIStageStats, "TextCurrentStage");
        UITextStageNext = Get<UiLabel>(UIStageStats, "TextNextStage");
        // The moving part of the stage bar; the width of the bar around it is measured at the end
        // of this method.
        UIIconStage = Child(UIStageStats, "StageBarBase/ProgressBar");
        UIStageDivisionLineParent = Child(UIStageStats, "StageBarBase/DivisionLineParent");

        // Home.
        UIHomeButtonPlay = Child(UIHomeScreen, "UITitle/Play/ButtonPlay");
        UIHomeButtonPlayText = Get<UiLabel>(UIHomeScreen, "UITitle/Play/ButtonPlay/TextPlay");
        // Starts from the play button and not the home screen, so it depends on UIHomeButtonPlay
        // having been set just above.
        UIHomeButtonPlayDoubleCoin = Child(UIHomeButtonPlay, "DoubleCoin");
        UIHomeCurrentStage = Child(UIHomeScreen, "UITitle/Play/TextCurrentStage");
        UIHomeCurrentStageText = Get<UiLabel>(UIHomeCurrentStage, "");
        UIHomeButtonDoubleCoin = Child(UIHomeScreen, "UIButtonDoubleCoin");
        UIHomeButtonDoubleSize = Child(UIHomeScreen, "UIButtonDoubleSize");
        // A second name for the node found above. It is copied rather than looked up again, so a
        // missing node is reported once.
        UIButtonHomeDoubleSize = UIHomeButtonDoubleSize;
        UIHomeButtonLifeSaver = Child(UIHomeScreen, "UIButtonLifeSaver");
        UIHomeButtonBonusStage = Child(UIHomeScreen, "UIButtonBonusStage");
        UIOptionThemeButton = Child(UIHomeScreen, "UISkinAndOption/ButtonTheme");
        UIOptionListAnimator = Get<UiAnimator>(UIHomeScreen, "UISkinAndOption/UIOptionList");
        // The common start of the vibration and sound paths. It ends in a slash because the rest
        // is joined directly to it.
        const string list = "UISkinAndOption/UIOptionList/";
        UIButtonVibrationImageOn = Child(UIHomeScreen, list + "ButtonVibrationSet/ButtonVibrationOn");
        UIButtonVibrationImageOff = Child(UIHomeScreen, list + "ButtonVibrationSet/ButtonVibrationOff");
        UIButtonVibrationColliderOn = Get<GraphicCast>(UIHomeScreen, list + "ButtonVibrationSet/ButtonVibrationOn/Collider");
        UIButtonVibrationColliderOff = Get<GraphicCast>(UIHomeScreen, list + "ButtonVibrationSet/ButtonVibrationOff/Collider");
        UIButtonSoundImageOn = Child(UIHomeScreen, list + "ButtonSoundSet/ButtonSoundOn");
        UIButtonSoundImageOff = Child(UIHomeScreen, list + "ButtonSoundSet/ButtonSoundOff");
        UIButtonSoundColliderOn = Get<GraphicCast>(UIHomeScreen, list + "ButtonSoundSet/ButtonSoundOn/Collider");
        UIButtonSoundColliderOff = Get<GraphicCast>(UIHomeScreen, list + "ButtonSoundSet/ButtonSoundOff/Collider");
        UISkinTutorial = Child(UIHomeScreen, "TutorialSkin");

        // Play.
        UIButtonPauseImageOn = Get<UiImage>(UIPlayScreen, "UIPause/ButtonPause");
        UIButtonPauseColliderOn = Get<GraphicCast>(UIPlayScreen, "UIPause/ButtonPause/Collider");
        // The counterpart of the pause button is called "ButtonPlay" in the scene; it is unrelated
        // to the home screen's play button.
        UIButtonPauseImageOff = Get<UiImage>(UIPlayScreen, "UIPause/ButtonPlay");
        UIButtonPauseColliderOff = Get<GraphicCast>(UIPlayScreen, "UIPause/ButtonPlay/Collider");
        UIPauseLayer = Child(UIPlayScreen, "UIPauseLayer");
        // Reached from the play screen with the full path, so it does not depend on UIPauseLayer.
        UIPlayPausedText = Get<UiLabel>(UIPlayScreen, "UIPauseLayer/Root/TextPaused");
        UIPlayTutorial = Child(UIPlayScreen, "UITutorial/Root");
        UIPlayTutorialDragText = Get<UiLabel>(UIPlayScreen, "UITutorial/Root/TextDrag");

        // Dead.
        UIDeadRetryLayout = Child(UIDeadScreen, "UIRetry");
        UIDeadCountDownLayout = Child(UIDeadScreen, "UICountDown");
        UIDeadTryPowerUpLayout = Child(UIDeadScreen, "UITryPowerUp");

        // Stage complete.
        var c = UICompleteScreenRoot;
        UICompleteClearText = Get<UiLabel>(c, "TextStageClear");
        // Two different labels share the name "TextDouble": this one lies directly under the root,
        // and the next one inside the double-coin button.
        UICompleteCoinText = Get<UiLabel>(c, "TextDouble");
        UICompleteDoubleText = Get<UiLabel>(c, "UIButtonDoubleCoin/TextDouble");
        UICompleteNoThanksText = Get<UiLabel>(c, "UIButtonNoThanks/TextNoThanks");
        UICompleteUpgradeInfoPower = Child(c, "NextUpgradeInfo/Root/Power");
        UICompleteUpgradeInfoResistance = Child(c, "NextUpgradeInfo/Root/Resistance");
        UICompleteUpgradeInfoCoin = Child(c, "NextUpgradeInfo/Root/Coin");
        UICompleteCurrentStageImage = Get<UiImage>(c, "UIMapStats/CurrentStageIcon");
        UICompleteNextStageImage = Get<UiImage>(c, "UIMapStats/NextStageIcon");
        // "MapeBarBase" is the name this lookup expects in the scene; changing the spelling here
        // alone would break both lookups.
        UICompleteProgressBar = Child(c, "UIMapStats/MapeBarBase/ProgressBar");
        UICompleteProgressNumberText = Get<UiLabel>(c, "UIMapStats/MapeBarBase/TextNumber");

        // Upgrade panel.
        var p = UIPowerUpLayerRoot;
        UIPowerUpPowerButton = Child(p, "UpgradePower/ButtonUpgrade");
        UIPowerUpResistanceButton = Child(p, "UpgradeResistence/ButtonUpgrade");
        UIPowerUpCoinButton = Child(p, "UpgradeCoin/ButtonUpgrade");
        // The price labels lie inside the upgrade buttons, so they disappear together with them.
        UIPowerUpPowerNeedNumber = Get<UiLabel>(p, "UpgradePower/ButtonUpgrade/TextCoinNeed");
        UIPowerUpResistanceNeedNumber = Get<UiLabel>(p, "UpgradeResistence/ButtonUpgrade/TextCoinNeed");
        UIPowerUpCoinNeedNumber = Get<UiLabel>(p, "UpgradeCoin/ButtonUpgrade/TextCoinNeed");
        UIPowerUpPowerText = Get<UiLabel>(p, "UpgradePower/TextTitle/TextPower");
        UIPowerUpResistanceText = Get<UiLabel>(p, "UpgradeResistence/TextTitle/TextResistence");
        UIPowerUpCoinText = Get<UiLabel>(p, "UpgradeCoin/TextTitle/TextCoin");
        UIPowerUpPowerUpgradeText = Get<UiLabel>(p, "UpgradePower/TextUpgrade");
        UIPowerUpResistanceUpgradeText = Get<UiLabel>(p, "UpgradeResistence/TextUpgrade");
        UIPowerUpCoinUpgradeText = Get<UiLabel>(p, "UpgradeCoin/TextUpgrade");
        UIPowerUpPowerBuffNumber = Child(p, "UpgradePower/TextTitle/TextBuffNumber");
        UIPowerUpResistanceBuffNumber = Child(p, "UpgradeResistence/TextTitle/TextBuffNumber");
        UIPowerUpCoinBuffNumber = Child(p, "UpgradeCoin/TextTitle/TextBuffNumber");
        UIPowerUpPowerCurrentLevel = Get<UiLabel>(p, "UpgradePower/StatsBar/TextCurrentLevel");
        UIPowerUpResistanceCurrentLevel = Get<UiLabel>(p, "UpgradeResistence/StatsBar/TextCurrentLevel");
        UIPowerUpPowerNextLevel = Get<UiLabel>(p, "UpgradePower/StatsBar/TextNextLevel");
        UIPowerUpResistanceNextLevel = Get<UiLabel>(p, "UpgradeResistence/StatsBar/TextNextLevel");
        // Needed for its width only, which is measured at the end; the moving bar is its child.
        UIPowerUpPowerPercentParent = Child(p, "UpgradePower/StatsBar/BarBase");
        UIPowerUpResistancePercentParent = Child(p, "UpgradeResistence/StatsBar/BarBase");
        UIPowerUpPowerPercent = Child(p, "UpgradePower/StatsBar/BarBase/ProgressBar");
        UIPowerUpResistancePercent = Child(p, "UpgradeResistence/StatsBar/BarBase/ProgressBar");
        // The outer node, which is shown or hidden as a whole. The part that takes the click is
        // deeper, at "Root/ButtonFreeUpgrade", and is bound from there.
        UIPowerUpPowerFreeButton = Child(p, "UpgradePower/UIButtonFreeUpgrade");
        UIPowerUpResistanceFreeButton = Child(p, "UpgradeResistence/UIButtonFreeUpgrade");
        UIPowerUpCoinNumber = Get<UiLabel>(p, "UpgradeCoin/TextUnitPercentNumber");
        // Lies inside the upgrade panel's root, beside the tabs and pages.
        UIPowerUpTutorialLayer = Child(p, "TutorialPowerUp");

        // Skins and themes.
        UISkinShowAdButton = Child(UISkinScreenRoot, "ButtonADReward");
        UISkinBuyButton = Child(UISkinScreenRoot, "ButtonUnlock");
        UISkinBuyButtonText = Get<UiLabel>(UISkinScreenRoot, "ButtonUnlock/TextCoinNeed");
        UISkinSkinNumberText = Get<UiLabel>(UISkinScreenRoot, "SkinUnlocked/TextUnlockNumber");
        // Starts from the skin screen and not from its root, unlike the lines around it.
        UISkinTutorialInternal = Child(UISkinScreen, "UIMessageWindow");
        UIThemeSkinNumberText = Get<UiLabel>(UIThemeScreenRoot, "SkinUnlocked/TextUnlockNumber");

        // Windows.
        UIReviewNoThanksText = Get<UiLabel>(UIReviewRoot, "ButtonNoThanks/TextNoThanks");
        UIReviewOkText = Get<UiLabel>(UIReviewRoot, "ButtonOK/TextOK");
        UIReviewTitle = Get<UiLabel>(UIReviewRoot, "TextTitle");
        UIReviewSubTitle = Get<UiLabel>(UIReviewRoot, "TextContent");
        UIAgeConfirmTitle = Get<UiLabel>(UIAgeConfirmRoot, "TextThankYou");
        UIAgeConfirmGameName = Get<UiLabel>(UIAgeConfirmRoot, "TextGameName");
        UIAgeConfirmMessage = Get<UiLabel>(UIAgeConfirmRoot, "TextMessage");
        UIAgeConfirmConfirmText = Get<UiLabel>(UIAgeConfirmRoot, "TextConfirm");
        UIAgeConfirmPlayButtonText = Get<UiLabel>(UIAgeConfirmRoot, "ButtonPlay/TextPlay");
        UIAgeConfirmConfirmButton = Child(UIAgeConfirmRoot, "ButtonChecker");
        UIAgeConfirmPlayButton = Child(UIAgeConfirmRoot, "ButtonPlay");
        UIWelcomeRewardCollect = Child(UIWelcomeRewardScreen, "UICollectReward");
        // The event window has no root field, so its paths carry "Root/" themselves.
        UIEventRewardIcon = Get<UiImage>(UIEventRewardWindow, "Root/Reward/RewardIcon");
        UIEventRewardTitle = Get<UiLabel>(UIEventRewardWindow, "Root/TextTitle");
        UIEventRewardMessage = Get<UiLabel>(UIEventRewardWindow, "Root/TextDetail");

        // Widths, taken once.
        UIStatsBarWidth = WidthOf(Child(UIStageStats, "StageBarBase"));
        // The cast drops the fraction, so 199.6 becomes 199. Taken once here: a bar resized later
        // keeps the old figure until this method runs again.
        UIPowerUpPowerPercentParentWidth = (int)WidthOf(UIPowerUpPowerPercentParent);
        UIPowerUpResistancePercentParentWidth = (int)WidthOf(UIPowerUpResistancePercentParent);

        // One message lists all failures, including those of AssignRootAnimations, so a renamed
        // node can be found from a single log line.
        if (missingPaths.Count > 0)
            Log.Error("[Vortigo] UI layer: " + missingPaths.Count + " element(s) not found: " + string.Join(", ", missingPaths));
    }

    /// <summary>
    /// Finds a node below another and records a failure instead of throwing, so one missing element
    /// does not stop the rest of the lookup. An empty path returns the starting node itself.
    /// </summary>
    private Node? Child(Node? under, string path)
    {
        if (under == null) { missingPaths.Add("(missing parent)/" + path); return null; }
        var n = path.Length == 0 ? under : under.Find(path);
        if (n == null) missingPaths.Add(under.Name + "/" + path);
        return n;
    }

    /// <summary>
    /// Like Child, but starts from the scene, for elements that lie outside the screens handed
    /// over.
    /// </summary>
    private Node? Top(string path)
    {
        var n = Scene.Find(path);
        if (n == null) missingPaths.Add(path);
        return n;
    }

    /// <summary>
    /// Finds the node through Child, then its component. The two failures read differently in the
    /// log: a missing node gives its path, and a node without the component gives its path followed
    /// by the type, as in "... (UiLabel)".
    /// </summary>
    private T? Get<T>(Node? under, string path) where T : class
    {
        var n = Child(under, path);
        if (n == null) return null;
        var c = n.GetComponent<T>();
        if (c == null) missingPaths.Add(n.Path + " (" + typeof(T).Name + ")");
        return c;
    }

    /// <summary>
    /// Gives 0 when the node or its UiRect is missing, so measuring needs no checks at the call.
    /// </summary>
    private static float WidthOf(Node? n) => n?.GetComponent<UiRect>()?.Width ?? 0f;

    // ---- screen state ----

    protected static bool Showing(Node? n) => n != null && !n.IsDestroyed && n.Showing;

    /// <summary>
    /// Several nodes can show at once, so the order decides: the first match wins. Home and play
    /// come last because windows may open over them; with the theme screen over home, the answer is
    /// STAGE_SKIN. When only the event reward or quit window lies on top, the screen beneath it is
    /// reported.
    /// </summary>
    public UIScreens CurrentScreen()
    {
        if (Showing(UIDeadScreen)) return UIScreens.DEAD;
        if (Showing(UICompleteScreen)) return UIScreens.COMPLETE;
        if (Showing(UIWelcomeRewardScreen)) return UIScreens.WELCOME_REWARD;
        if (Showing(UISkinScreen)) return UIScreens.BALL_SKIN;
        if (Showing(UIThemeScreen)) return UIScreens.STAGE_SKIN;
        if (Showing(UICollectRewardWindow)) return UIScreens.COLLECT_REWARD;
        if (Showing(UILoginBonusScreen)) return UIScreens.LOGIN_BONUS;
        if (Showing(UIMessageWindow)) return UIScreens.MESSAGE;
        if (Showing(UIAgeConfirmWindow)) return UIScreens.AGE_CONFIRMATION;
        if (Showing(UIReviewWindow)) return UIScreens.REVIEW;
        if (Showing(UIHomeScreen)) return UIScreens.HOME;
        if (Showing(UIPlayScreen)) return UIScreens.PLAY;
        return UIScreens.UNDEFINED;
    }

    /// <summary>
    /// These look at one node each and ignore the order in CurrentScreen, so more than one can be
    /// true. With the skin screen over home, IsHomeScreen and IsBallSkinScreen both hold.
    /// </summary>
    public bool IsPlayingScreen() => Showing(UIPlayScreen);
    public bool IsHomeScreen() => Showing(UIHomeScreen);
    public bool IsBallSkinScreen() => Showing(UISkinScreen);
    public bool IsThemeSkinScreen() => Showing(UIThemeScreen);
    public bool IsRewardScreen() => Showing(UIWelcomeRewardScreen);
    public bool IsLoginBonusScreen() => Showing(UILoginBonusScreen);

    /// <summary>
    /// Knows four screens and tests home first, unlike CurrentScreen: a skin screen opened over
    /// home gives "Main Screen" here but BALL_SKIN there. Anything unrecognised is also called
    /// "Main Screen".
    /// </summary>
    public string GetScreenName()
    {
        if (Showing(UIHomeScreen)) return "Main Screen";
        if (Showing(UIDeadScreen)) return "Dead Screen";
        if (Showing(UICompleteScreen)) return "Complete Screen";
        if (Showing(UIPlayScreen)) return "Play Screen";
        return "Main Screen";
    }

    // ---- labels ----

    /// <summary>The label of an element: its own, or the first one under it (elements "holding a label").</summary>
    public static UiLabel? LabelOf(Node? element)
    {
        if (element == null || element.IsDestroyed) return null;
        // The node's own label wins; the search below it includes hidden children, so a label can
        // be reached before its element is shown.
        return element.GetComponent<UiLabel>() ?? element.GetComponentInChildren<UiLabel>(includeHidden: true);
    }

    /// <summary>
    /// Writes to the label on the named child, or on the element itself when the name is null or
    /// empty. A null element is passed over silently, whereas a missing child or label logs a
    /// warning. The label must be on the target itself; unlike LabelOf, this does not search
    /// further down.
    /// </summary>
    public void SetTextMesh(Node? element, string? subObjectId, string text)
    {
        if (element == null) return;
        var target = string.IsNullOrEmpty(subObjectId) ? element : element.Find(subObjectId);
        var label = target?.GetComponent<UiLabel>();
        if (label == null)
        {
            Log.Warning("[Vortigo] No label at " + element.Path + (string.IsNullOrEmpty(subObjectId) ? "" : "/" + subObjectId));
            return;
        }
        label.Text = text;
    }

    /// <summary>
    /// Passes null as the child name, so the text goes to the element's own label.
    /// </summary>
    public void SetTextMesh(Node? element, string text) => SetTextMesh(element, null, text);

    /// <summary>
    /// The text is fetched in the current language at the time of the call and not remembered, so
    /// the call has to be repeated when the language changes.
    /// </summary>
    public void SetTextMeshTranslation(Node? element, string? subObjectId, string translationId) =>
        SetTextMesh(element, subObjectId, translationService.GetText(translationId));

    /// <summary>
    /// The number is handed to the translation service, which builds the text with it, as for the
    /// login bonus days.
    /// </summary>
    public void SetTextMeshTranslation(Node? element, string? subObjectId, string translationId, int parameter) =>
        SetTextMesh(element, subObjectId, translationService.GetText(translationId, parameter));

    // Texts written from the state of play (the stage line, the complete screen, the message and event
    // windows): a change of language writes each again with the key and arguments it was last written with.
    private readonly Dictionary<UiLabel, (string key, object[] args)> liveTexts = new();

    /// <summary>Writes a translated text that a language change must rewrite.</summary>
    public void WriteLive(UiLabel? label, string key, params object[] args)
    {
        if (label == null) return;
        // One entry per label, and the last write wins: after writing key A and then key B to a
        // label, a language change rewrites only B. The arguments are kept as passed, so the array
        // must not be altered afterwards.
        liveTexts[label] = (key, args);
        label.Text = translationService.GetText(key, args);
    }

    /// <summary>
    /// For texts without arguments. A missing element, child or label is skipped without the
    /// warning SetTextMesh gives.
    /// </summary>
    public void WriteLive(Node? element, string subObjectId, string key) =>
        WriteLive(element?.Find(subObjectId)?.GetComponent<UiLabel>(), key);

    private void RewriteLiveTexts()
    {
        // Fetches each text again with its remembered key and arguments. Labels whose node has
        // been destroyed are passed over, because the dictionary can outlive them.
        foreach (var (label, (key, args)) in liveTexts)
            if (!label.Node.IsDestroyed) label.Text = translationService.GetText(key, args);
    }

    /// <summary>
    /// For labels already held in a field. A null one was reported during the lookup, so it is
    /// skipped quietly here.
    /// </summary>
    private void Write(UiLabel? label, string key)
    {
        if (label != null) label.Text = translationService.GetText(key);
    }

    /// <summary>
    /// The same for a text with a number in it.
    /// </summary>
    private void Write(UiLabel? label, string key, int parameter)
    {
        if (label != null) label.Text = translationService.GetText(key, parameter);
    }

    /// <summary>Writes every fixed label in the current language.</summary>
    public virtual void UpdateTranslationsText()
    {
        // Upgrade panel.
        Write(UIPowerUpPowerText, "UpgradeForce");
        Write(UIPowerUpPowerUpgradeText, "UpgradeText");
        // The free button's text has no field of its own, so it is reached by path from the
        // button's outer node.
        SetTextMeshTranslation(UIPowerUpPowerFreeButton, "Root/ButtonFreeUpgrade/TextFree", "UpgradeFreeForce");
        Write(UIPowerUpResistanceText, "UpgradeResistance");
        Write(UIPowerUpResistanceUpgradeText, "UpgradeText");
        SetTextMeshTranslation(UIPowerUpResistanceFreeButton, "Root/ButtonFreeUpgrade/TextFree", "UpgradeFreeResistance");
        Write(UIPowerUpCoinText, "UpgradeCoin");
        Write(UIPowerUpCoinUpgradeText, "UpgradeText");

        // Home.
        Write(UIHomeButtonPlayText, "HomePlay");
        SetTextMeshTranslation(UIHomeButtonPlayDoubleCoin, "Root/DoubleCoin/TextDoubleCoin", "HomePlayLabelCoinX2");
        SetTextMeshTranslation(UIHomeButtonDoubleCoin, "Root/ButtonDoubleCoin/TextDoubleCoin", "HomeDoubleCoins");
        SetTextMeshTranslation(UIHomeButtonDoubleSize, "Root/ButtonDoubleSize/TextBigBall", "HomeDoubleSize");
        SetTextMeshTranslation(UIHomeButtonLifeSaver, "Root/ButtonLifeSaver/TextLifeSaver", "HomeLifeSaver");
        SetTextMeshTranslation(UIHomeButtonBonusStage, "Root/ButtonSpecialBonus/TextSpecialBonus", "HomeSpecialBonus");
        SetTextMeshTranslation(UIHomeScreen, "UISkinAndOption/ButtonSkin/TextBallSkin", "OptionsSkin");
        SetTextMeshTranslation(UIHomeScreen, "UISkinAndOption/ButtonTheme/TextTheme", "OptionsTheme");
        SetTextMeshTranslation(UIHomeScreen, "UISkinAndOption/UIOptionList/TextOption", "OptionsOptions");

        // Play.
        Write(UIPlayTutorialDragText, "HomeTutorialDrag");
        Write(UIPlayPausedText, "PlayPaused");

        // Stage complete (the stage number is written when the screen opens).
        Write(UICompleteClearText, "CompleteClear", 1);
        // Continues the fixed labels of this screen. The clear text above is given 1 only to have
        // a number; a live entry for that label replaces it at the end of this method.
        Write(UICompleteNoThanksText, "CompleteNoThanks");
        Write(UICompleteDoubleText, "CompleteDouble");
        SetTextMeshTranslation(UICompleteUpgradeInfoPower, "Root/TextNextUpgrade", "CompleteUpgradeInfoForce");
        SetTextMeshTranslation(UICompleteUpgradeInfoResistance, "Root/TextNextUpgrade", "CompleteUpgradeInfoResistance");
        SetTextMeshTranslation(UICompleteUpgradeInfoCoin, "Root/TextNextUpgrade", "CompleteUpgradeInfoCoin");

        // Welcome reward.
        SetTextMeshTranslation(UIWelcomeRewardScreen, "UIComeBackReward/Root/TextTitle", "WelcomeRewardTitle");
        // Both halves of this screen, the first offer and the collect part, are reached by full
        // path from the same node.
        SetTextMeshTranslation(UIWelcomeRewardScreen, "UIComeBackReward/Root/PanelInside/TextYouEarned", "WelcomeRewardMessage");
        SetTextMeshTranslation(UIWelcomeRewardScreen, "UIComeBackReward/Root/ButtonCollect/TextCollect", "WelcomeRewardOk");
        SetTextMeshTranslation(UIWelcomeRewardScreen, "UIComeBackReward/Root/ButtonDouble/TextDouble", "WelcomeRewardDouble");
        SetTextMeshTranslation(UIWelcomeRewardScreen, "UICollectReward/Root/TextTitle", "WelcomeRewardCollectTitle");
        SetTextMeshTranslation(UIWelcomeRewardScreen, "UICollectReward/Root/PanelInside/TextYouEarned", "WelcomeRewardCollectMessage");
        SetTextMeshTranslation(UIWelcomeRewardScreen, "UICollectReward/Root/ButtonCollect/TextCollect", "WelcomeRewardCollectOk");

        // Ball skins and the skin tutorial.
        SetTextMeshTranslation(UISkinScreenRoot, "TextGetNow", "BallSkinsGetNow");
        SetTextMeshTranslation(UISkinScreenRoot, "TextBallSkins", "BallSkinsTitle");
        SetTextMeshTranslation(UISkinScreenRoot, "TextUnlockNext", "BallSkinsUnlock");
        // Addressed from the tutorial's own node, which lies outside the skin screen's root.
        SetTextMeshTranslation(UISkinTutorialInternal, "Root/TextTitle", "BallSkinsTutorialTitle");
        SetTextMeshTranslation(UISkinTutorialInternal, "Root/TextMessage", "BallSkinsTutorialMessage");
        SetTextMeshTranslation(UISkinTutorialInternal, "Root/ButtonOK/TextOK", "BallSkinsTutorialOk");

        // Themes.
        SetTextMeshTranslation(UIThemeScreenRoot, "TextStageSkins", "ThemeSkinsTitle");

        // Login bonus.
        SetTextMeshTranslation(UILoginBonusScreenRoot, "TextTitle", "LoginBonusTitle");
        SetTextMeshTranslation(UILoginBonusScreenRoot, "ButtonOK/TextOK", "LoginBonusOk");
        SetTextMeshTranslation(UILoginBonusScreenRoot, "Rewards/RewardDay5/PanelNewTheme/TextNewTheme", "LoginBonusNewTheme");
        // Days count from 1 to 5 and the path array from 0, hence d - 1: day 3 uses
        // DayTextPaths[2]. Adding a day means extending the array and this limit together.
        for (int d = 1; d <= 5; d++)
            SetTextMeshTranslation(UILoginBonusScreenRoot, DayTextPaths[d - 1], "LoginBonusDay", d);

        // Collect reward.
        SetTextMeshTranslation(UICollectRewardRoot, "TextTitle", "CollectRewardTitle");
        SetTextMeshTranslation(UICollectRewardRoot, "PanelInside/TextYouEarned", "CollectRewardSubTitle");
        SetTextMeshTranslation(UICollectRewardRoot, "ButtonCollect/TextCollect", "CollectRewardOk");

        // Dead.
        SetTextMeshTranslation(UIDeadScreen, "UIRetry/TextStageCompleted", "DeadRetryCompleted");
        // The three parts of the dead screen are addressed from the screen itself, since it has no
        // root field.
        SetTextMeshTranslation(UIDeadScreen, "UIRetry/UIButtonRetryStage/TextRetry", "DeadRetryButton");
        SetTextMeshTranslation(UIDeadScreen, "UICountDown/UIButtonNoThanks/TextNoThanks", "DeadCountDownNoThanks");
        SetTextMeshTranslation(UIDeadScreen, "UICountDown/UIButtonContinue/TextContinue", "DeadCountDownContinue");
        SetTextMeshTranslation(UIDeadScreen, "UITryPowerUp/TextPowerUpTitle", "DeadTutorialTitle");
        SetTextMeshTranslation(UIDeadScreen, "UITryPowerUp/UIButtonPowerUp/TextPowerUp", "DeadTutorialPowerUp");

        // Review.
        Write(UIReviewNoThanksText, "ReviewNoThanks");
        Write(UIReviewOkText, "ReviewOk");
        Write(UIReviewTitle, "ReviewTitle");
        Write(UIReviewSubTitle, "ReviewSubTitle");

        // Message window and pause.
        SetTextMeshTranslation(UIMessageWindowRoot, "ButtonOK/TextOK", "MessageWindowOk");
        SetTextMeshTranslation(UIPauseLayer, "Root/UIButtonRetryStage/TextRetry", "PauseRetry");
        SetTextMeshTranslation(UIPauseLayer, "Root/UIButtonResumeStage/TextResume", "PauseResume");

        // Age confirmation.
        Write(UIAgeConfirmTitle, "AgeConfirmTitle");
        // Uses the same key as the title on the home screen, so the two names stay equal.
        Write(UIAgeConfirmGameName, "GameName");
        Write(UIAgeConfirmMessage, "AgeConfirmMessage");
        Write(UIAgeConfirmConfirmText, "AgeConfirmConfirmText");
        Write(UIAgeConfirmPlayButtonText, "AgeConfirmPlayButton");

        // Event reward and quit.
        SetTextMeshTranslation(UIEventRewardWindow, "Root/ButtonOK/TextOK", "EventRewardButtonOk");
        SetTextMeshTranslation(UIQuitConfirmWindow, "Root/TextTitle", "QuitTitle");
        SetTextMeshTranslation(UIQuitConfirmWindow, "Root/ButtonYes/TextYes", "QuitYes");
        SetTextMeshTranslation(UIQuitConfirmWindow, "Root/ButtonNo/TextNo", "QuitNo");

        // Has to come last: a label written above with a fixed value, such as the stage number 1,
        // gets back the value it last showed if it was written through WriteLive.
        RewriteLiveTexts();
    }

    /// <summary>
    /// Written out in day order, which the loop over the login bonus days relies on.
    /// </summary>
    private static readonly string[] DayTextPaths =
    {
        "Rewards/RewardDay1/TextDay", "Rewards/RewardDay2/TextDay", "Rewards/RewardDay3/TextDay",
        "Rewards/RewardDay4/TextDay", "Rewards/RewardDay5/TextDay",
    };

    // ---- message window ----

    public void ShowMessageWindow(string translationTitleKey, string translationMessageKey)
    {
        // Opens the window and then fills both texts as live ones, so they follow a language
        // change while it is open. A second call replaces the texts of the first; there is no
        // queue.
        UIMessageWindow?.SetActive(true);
        WriteLive(UIMessageWindowRoot, "TextTitle", translationTitleKey);
        WriteLive(UIMessageWindowRoot, "TextMessage", translationMessageKey);
    }
}
