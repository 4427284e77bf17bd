/*
 * Keeps a button's picture, scale and mask tint in step with its presses and with whether it can
 * be used. The base class looks up the parts of its node once, on Awake or on first access, and
 * subscribes the abstract handlers to the UiButton's press and release events, so a subclass
 * decides what each event looks like. State setters repaint through the same helpers as the
 * events, so a change shows without waiting for a press. A missing image, mask or button is
 * skipped.
 */
using System.Numerics;
using Vortigo.Engine.Rendering;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI;

/// <summary>Shared plumbing of the three button looks: the element's own image, its "Mask" overlay and its press events.</summary>
public abstract class ButtonLookBase : Component
{
    /// <summary>
    /// A sprite assigned before the first lookup is kept; otherwise the image's own sprite serves
    /// as released, and released serves as pressed.
    /// </summary>
    public UiSprite? buttonReleasedImage;
    public UiSprite? buttonPressedImage;

    private bool hooked;
    private UiImage? image;
    private UiImage? mask;
    private UiButton? button;

    protected UiImage? Image { get { Hook(); return image; } }
    protected UiImage? Mask { get { Hook(); return mask; } }
    protected UiButton? Button { get { Hook(); return button; } }

    protected override void Awake() => Hook();

    /// <summary>Finds the parts on first use: a look may be set before its element ever showed.</summary>
    private void Hook()
    {
        if (hooked || IsDestroyed) return;
        // Set before the lookups, so they run once even when a part is missing; a part added to
        // the node later is not picked up, and the events are not subscribed twice.
        hooked = true;
        image = Node.GetComponent<UiImage>();
        mask = Node.Find("Mask")?.GetComponent<UiImage>();
        button = Node.GetComponent<UiButton>();
        buttonReleasedImage ??= image?.Sprite;
        buttonPressedImage ??= buttonReleasedImage;
        if (button != null)
        {
            // This look scales the button itself.
            button.PressedScale = 1f;
            button.Pressed += ButtonPressed;
            button.Released += ButtonReleased;
        }
    }

    /// <summary>
    /// A null picture leaves the current sprite in place, but the scale is still applied.
    /// </summary>
    protected void Look(UiSprite? picture, float scale)
    {
        var img = Image;
        if (img != null && picture != null) img.Sprite = picture;
        Node.LocalScale = new Vector3(scale, scale, 1f);
    }

    protected void MaskColor(Color c)
    {
        var m = Mask;
        if (m != null) m.Color = c;
    }

    public abstract void ButtonPressed();
    public abstract void ButtonReleased();
}

/// <summary>A buy button: it looks unclickable (red price, dimmed) while the coins do not reach its price.</summary>
public sealed class UpgradeButton : ButtonLookBase
{
    public static readonly Color PriceYellow = Color.FromBytes(255, 224, 40, 255);
    public static readonly Color PriceRed = Color.FromBytes(233, 80, 80, 255);

    public bool insufficientCoins;

    public void SetInsufficientCoins(bool insufficientCoins)
    {
        // An unchanged value returns without repainting, so a first call with false leaves the
        // look as it was built.
        if (insufficientCoins == this.insufficientCoins) return;
        this.insufficientCoins = insufficientCoins;
        if (insufficientCoins) ShowUnclickableImage();
        else ShowReleasedImage();
    }

    public override void ButtonPressed()
    {
        // The flag is checked on press too, so an unaffordable button stays at full scale with its
        // red price instead of shrinking.
        if (insufficientCoins) ShowUnclickableImage();
        else ShowPressedImage();
    }

    public override void ButtonReleased()
    {
        if (insufficientCoins) ShowUnclickableImage();
        else ShowReleasedImage();
    }

    public void ShowReleasedImage() { Look(buttonReleasedImage, 1f); Price(PriceYellow); MaskColor(new Color(1f, 1f, 1f, 0f)); }
    public void ShowPressedImage() { Look(buttonPressedImage, 0.9f); Price(PriceYellow); MaskColor(new Color(0f, 0f, 0f, 0.15f)); }
    public void ShowUnclickableImage() { Look(buttonReleasedImage, 1f); Price(PriceRed); MaskColor(new Color(0f, 0f, 0f, 0.4f)); }

    /// <summary>
    /// The label is looked up on each call, and the color goes through the engine's palette map, so
    /// the shown tint can differ from the constants above.
    /// </summary>
    private void Price(Color c)
    {
        var label = Node.Find("TextCoinNeed")?.GetComponent<UiLabel>();
        if (label != null) label.Color = Art.SafePalette.Of(Engine).Map(c);
    }
}

/// <summary>A rewarded-video button: a disabled one keeps its normal look but no longer reacts to presses.</summary>
public sealed class ADButton : ButtonLookBase
{
    public bool enabled = true;

    /// <summary>
    /// Repaints even when the value is unchanged. The UiButton's own Interactable is left alone;
    /// the flag here chooses the look.
    /// </summary>
    public void Enable(bool enabled)
    {
        this.enabled = enabled;
        if (enabled) ShowReleasedImage();
        else ShowUnclickableImage();
    }

    public override void ButtonPressed()
    {
        if (enabled) ShowPressedImage();
        else ShowUnclickableImage();
    }

    public override void ButtonReleased()
    {
        if (enabled) ShowReleasedImage();
        else ShowUnclickableImage();
    }

    public void ShowReleasedImage() => Look(buttonReleasedImage, 1f);
    public void ShowPressedImage() => Look(buttonPressedImage, 0.9f);
    public void ShowUnclickableImage() => ShowReleasedImage();
}

/// <summary>A button that can be switched off: a disabled one stays pressed and dimmed and ignores releases.</summary>
public sealed class ButtonAnimation : ButtonLookBase
{
    public bool enabled = true;

    public void Enable(bool enable)
    {
        // Must be set before the look changes: ButtonReleased returns early while this is false,
        // so enabling in the other order would leave the button pressed and dimmed.
        enabled = enable;
        var b = Button;
        if (b != null) b.Interactable = enable;
        if (enable) ButtonReleased();
        else ButtonPressed();
    }

    public override void ButtonPressed()
    {
        Look(buttonPressedImage, 0.9f);
        MaskColor(new Color(0f, 0f, 0f, 0.15f));
        // Has to follow Look, because the collider's scale is worked out from the node scale Look
        // has just set.
        scaleCollider();
    }

    public override void ButtonReleased()
    {
        if (!enabled) return;
        Look(buttonReleasedImage, 1f);
        MaskColor(new Color(0f, 0f, 0f, 0f));
        restCollider();
    }

    /// <summary>
    /// Cancels the node's scale on its collider, so the touch area keeps its size while the picture
    /// shrinks: at 0.9 the collider gets 1 / 0.9, about 1.11, and 0.9 times 1.11 is 1 again.
    /// </summary>
    public void scaleCollider()
    {
        var collider = Node.Find("Collider");
        if (collider == null) return;
        var s = Node.LocalScale;
        collider.LocalScale = new Vector3(Inverse(s.X), Inverse(s.Y), Inverse(s.Z));
    }

    public void restCollider()
    {
        var collider = Node.Find("Collider");
        if (collider != null) collider.LocalScale = Vector3.One;
    }

    /// <summary>
    /// A zero scale has no inverse, so 1 is returned rather than infinity.
    /// </summary>
    private static float Inverse(float v) => v == 0f ? 1f : 1f / v;
}
