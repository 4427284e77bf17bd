/*
 * Looks up the gallery's words by key and language code, falling back to English for an unknown
 * language and to the key itself for an unknown key. The position of a code in the language list
 * picks the column in each row of the table, so the two must keep the same order.
 * UiModule.GlyphSet reads the whole table through All, so characters of a text added here reach
 * the font without another step.
 */
namespace Vortigo.UI;

/// <summary>The gallery's own texts in the three languages (the game's texts live in the locale tables).</summary>
public static class UiGalleryTexts
{
    /// <summary>
    /// A new language goes at the end, with a matching entry in every row below; index 0 is also
    /// the fallback.
    /// </summary>
    public static readonly string[] Languages = { "en", "es", "ja" };

    /// <summary>
    /// A row shorter than Languages makes Get throw for the missing column. "Clicks" keeps its {0}
    /// for the caller to fill in.
    /// </summary>
    private static readonly Dictionary<string, string[]> texts = new()
    {
        ["Title"] = new[] { "UI Gallery", "Galería de UI", "UIギャラリー" },
        ["Buttons"] = new[] { "Buttons", "Botones", "ボタン" },
        ["Icons"] = new[] { "Icons", "Iconos", "アイコン" },
        ["Text"] = new[] { "Text", "Texto", "テキスト" },
        ["Bars"] = new[] { "Bars and count-down", "Barras y cuenta atrás", "ゲージとカウントダウン" },
        ["Animations"] = new[] { "Animations", "Animaciones", "アニメーション" },
        ["Scroll"] = new[] { "Scroll view", "Lista desplazable", "スクロール" },
        ["Play"] = new[] { "Play", "Jugar", "プレイ" },
        ["Double"] = new[] { "x2 Coins", "x2 Monedas", "コイン2倍" },
        ["Retry"] = new[] { "Retry", "Reintentar", "リトライ" },
        ["Skins"] = new[] { "Skins", "Aspectos", "スキン" },
        ["Locked"] = new[] { "Locked", "Bloqueado", "ロック中" },
        ["Pressed"] = new[] { "Pressed", "Pulsado", "押下中" },
        ["Continue"] = new[] { "Continue", "Continuar", "つづける" },
        ["Options"] = new[] { "Options", "Opciones", "オプション" },
        ["Clicks"] = new[] { "Clicks: {0}", "Clics: {0}", "クリック: {0}" },
        ["Clear"] = new[] { "Stage 12 clear!", "¡Nivel 12 superado!", "ステージ12クリア！" },
        ["Paragraph"] = new[]
        {
            "Drag to push your ball into the enemies and knock them off the stage!",
            "¡Arrastra para empujar tu bola contra los enemigos y sácalos del escenario!",
            "ドラッグしてボールを押し、敵をステージから落とそう！",
        },
        ["Shrink"] = new[] { "Unlock a skin now!", "¡Desbloquea un aspecto!", "スキンを解放！" },
        ["Rich"] = new[]
        {
            "<b>Bold</b>, <color=#FF5A5A>colour</color> and <size=130%>size</size>",
            "<b>Negrita</b>, <color=#FF5A5A>color</color> y <size=130%>tamaño</size>",
            "<b>太字</b>、<color=#FF5A5A>色</color>、<size=130%>サイズ</size>",
        },
        ["Left"] = new[] { "Left", "Izquierda", "左寄せ" },
        ["Center"] = new[] { "Centre", "Centro", "中央" },
        ["Right"] = new[] { "Right", "Derecha", "右寄せ" },
        ["Force"] = new[] { "Force", "Fuerza", "パワー" },
        ["Wave"] = new[] { "Stage", "Nivel", "ステージ" },
    };

    /// <summary>
    /// Array.IndexOf gives -1 for an unlisted code, which Max lifts to 0: "ja" gives 2, while "fr",
    /// "EN" and null give 0.
    /// </summary>
    public static int IndexOf(string? lang) => Math.Max(0, Array.IndexOf(Languages, lang ?? "en"));

    /// <summary>
    /// Get("Play", "es") takes column 1, "Jugar"; Get("Foo", "es") returns "Foo", so a missing
    /// entry shows on screen instead of throwing.
    /// </summary>
    public static string Get(string key, string? lang) => texts.TryGetValue(key, out var t) ? t[IndexOf(lang)] : key;

    /// <summary>Every gallery text in every language (for the font's glyph set).</summary>
    public static IEnumerable<string> All => texts.Values.SelectMany(v => v);
}
