/*
 * Switches the upgrade panel between three tabs, each a tab node paired with a content node.
 * Showing a tab records its number, puts the other two in their resting look and then raises the
 * chosen one, so one content is visible afterwards. Nodes are found by name under UIPowerUp/Root,
 * on Awake or on the first show or hide that finds the root. Missing nodes are logged and then
 * skipped.
 */
using System.Numerics;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI;

/// <summary>The three tabs of the upgrade panel (force, resistance, coins): the selected one stands up and undimmed.</summary>
public sealed class UpgradeTabController : Component
{
    public const string PowerUpParentName = "UIPowerUp";

    public Node? tabPower, tabResistence, tabCoin;
    public Node? tabPowerContent, tabResistenceContent, tabCoinContent;
    public Node? powerUpParent, powerUpParentRoot;
    public float tabSelectedPosY = 89.5f;
    public float tabUnselectedPosY = 70.5f;
    /// <summary>
    /// 1 is power, 2 resistance, 3 coins. Each show method writes it, so ShowCurrentTab can bring
    /// back the last choice.
    /// </summary>
    public int currentTab = 1;

    /// <summary>
    /// Icon offsets within the tab. A selected tab rises by 19 (70.5 to 89.5) while its icon drops
    /// by 11.4 inside it (24 to 12.6), so on an unscaled tab the icon itself rises by 7.6.
    /// </summary>
    private static readonly Vector2 PowerIconSelected = new(-6.2f, 12.6f), PowerIconUnselected = new(-6.2f, 24f);
    private static readonly Vector2 OtherIconSelected = new(-4.1f, 12.6f), ResistenceIconUnselected = new(-4.1f, 24f);
    private static readonly Vector2 CoinIconUnselected = new(-6.2f, 24f);

    protected override void Awake() => FindElements();

    private void FindElements()
    {
        // Root is the marker for a finished lookup. Until it is found every call searches again
        // and logs again; once it is found the children are not searched for a second time, even
        // if some were missing.
        if (powerUpParentRoot != null) return;
        powerUpParent = Scene.Find(PowerUpParentName);
        powerUpParentRoot = powerUpParent?.Find("Root");
        var r = powerUpParentRoot;
        tabPower = r?.Find("TabPower");
        tabResistence = r?.Find("TabResistence");
        tabCoin = r?.Find("TabCoin");
        tabPowerContent = r?.Find("UpgradePower");
        tabResistenceContent = r?.Find("UpgradeResistence");
        tabCoinContent = r?.Find("UpgradeCoin");
        if (tabPower == null || tabResistence == null || tabCoin == null || tabPowerContent == null || tabResistenceContent == null || tabCoinContent == null)
            Log.Error("[Vortigo] UpgradeTabController: the tabs or contents under UIPowerUp/Root are missing.");
    }

    public void ShowCurrentTab()
    {
        // Any number other than 1 to 3 changes nothing.
        switch (currentTab)
        {
            case 1: ShowPowerTab(); break;
            case 2: ShowResistenceTab(); break;
            case 3: ShowCoinTab(); break;
        }
    }

    public void ShowPowerTab()
    {
        FindElements();
        currentTab = 1;
        // The other tabs are put down whatever was selected before, so the result does not depend
        // on the previous tab.
        HideResistenceTab();
        HideCoinTab();
        Select(tabPower, tabPowerContent, PowerIconSelected);
    }

    public void ShowResistenceTab()
    {
        FindElements();
        currentTab = 2;
        HidePowerTab();
        HideCoinTab();
        Select(tabResistence, tabResistenceContent, OtherIconSelected);
    }

    public void ShowCoinTab()
    {
        FindElements();
        currentTab = 3;
        HidePowerTab();
        HideResistenceTab();
        Select(tabCoin, tabCoinContent, OtherIconSelected);
    }

    public void HidePowerTab() { FindElements(); Deselect(tabPower, tabPowerContent, PowerIconUnselected); }
    public void HideResistenceTab() { FindElements(); Deselect(tabResistence, tabResistenceContent, ResistenceIconUnselected); }
    public void HideCoinTab() { FindElements(); Deselect(tabCoin, tabCoinContent, CoinIconUnselected); }

    private void Select(Node? tab, Node? content, Vector2 icon)
    {
        // Over the panel's top edge, so the raised tab and the panel read as one.
        tab?.SetAsLastSibling();
        Place(tab, tabSelectedPosY);
        tab?.Find("Mask")?.SetActive(false);
        tab?.Find("Joint")?.SetActive(true);
        AnchorIcon(tab, icon);
        content?.SetActive(true);
        // A selected tab has nothing left to point at.
        tab?.Find("NotificationShiny")?.SetActive(false);
    }

    /// <summary>
    /// Mirrors Select except for the sibling order and NotificationShiny: a notification hidden by
    /// selecting the tab stays hidden here until other code shows it.
    /// </summary>
    private void Deselect(Node? tab, Node? content, Vector2 icon)
    {
        Place(tab, tabUnselectedPosY);
        tab?.Find("Mask")?.SetActive(true);
        tab?.Find("Joint")?.SetActive(false);
        AnchorIcon(tab, icon);
        content?.SetActive(false);
    }

    private static void Place(Node? tab, float y)
    {
        if (tab == null) return;
        // Keeps the tab's own x, so the tabs stay side by side, and resets z to 0.
        tab.LocalPosition = new Vector3(tab.LocalPosition.X, y, 0f);
    }

    private static void AnchorIcon(Node? tab, Vector2 at)
    {
        var icon = tab?.Find("Icon")?.GetComponent<UiRect>();
        if (icon != null) icon.AnchoredPosition = at;
    }
}
