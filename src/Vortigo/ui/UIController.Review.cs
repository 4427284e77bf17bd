namespace Vortigo.UI;

// The review window: the desktop shows its own window (there is no in-app review sheet).
public sealed partial class UIController
{
    private void BindReviewControls()
    {
        BindGame(UIReviewRoot, "ButtonOK", g => g.GoToPlayStore());
        BindGame(UIReviewRoot, "ButtonNoThanks", g => g.HideReviewScreen());
    }

    public void ShowReviewScreen() => UIReviewWindow?.SetActive(true);

    public void HideReviewScreen() => UIReviewWindow?.SetActive(false);
}
