using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Engine.UI;

namespace Vortigo.UI;

/// <summary>
/// Gives its element's image the library's picture at <see cref="path"/> the first time the element shows, so a
/// window that is never opened never has its pictures painted.
/// </summary>
public sealed class LibrarySprite : Component
{
    public string path = "";

    protected override void OnEnable()
    {
        var image = GetComponent<UiImage>();
        if (image == null || image.Sprite != null) return;
        image.Sprite = UiSpriteLibrary.Of(Engine).Get(path);
        if (image.Sprite == null) Log.Warning("[Vortigo] No picture " + path);
    }
}
