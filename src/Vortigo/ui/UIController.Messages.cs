
/*
 * Wires and closes two pop-up windows: OK and No merely hide their window, while Yes goes through
 * BindGame to the game's own QuitGame.
 */
namespace Vortigo.UI;

// The generic message window and the quit confirmation.
public sealed partial class UIController
{
    private void BindMessageControls()
    {
        Bind(UIMessageWindowRoot, "ButtonOK", HideMessageWindow);
        BindGame(UIQuitConfirmWindow, "Root/ButtonYes", g => g.QuitGame());
        Bind(UIQuitConfirmWindow, "Root/ButtonNo", HideQuitScreen);
    }

    public void HideMessageWindow() => UIMessageWindow?.SetActive(false);

    public void HideQuitScreen() => UIQuitConfirmWindow?.SetActive(false);
}
