/*
 * Parses a TrueType file once, in the constructor, into a table of advance widths by code point.
 * The table directory leads to hhea for the vertical metrics, hmtx for the widths and cmap for the
 * link from characters to glyphs. Load is the way in and gives null when the font file is absent.
 * After that Advance only looks up a width and scales it, so nothing is read from the file again.
 */
using System.Buffers.Binary;
using Vortigo.Engine.UI;

namespace Vortigo.Tests.Support;

/// <summary>
/// The game font's advances read straight from its TTF, scaled as the window's atlases scale them (a size is
/// the font's ascent-to-descent height), so headless layouts shrink and wrap as they do on screen.
/// </summary>
public sealed class GameFontMetrics : IUiFontMetrics
{
    private readonly Dictionary<int, ushort> advances = new();
    private readonly float unitsPerSize;
    /// <summary>
    /// The width of glyph 0, used for code points the font does not map.
    /// </summary>
    private readonly ushort missing;

    private GameFontMetrics(byte[] ttf)
    {
        var tables = new Dictionary<string, int>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            // The directory starts after a 12-byte header and has 16 bytes per table: the tag
            // first, the table's offset at byte 8. The third record is at 44, its offset at 52.
            int at = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(ttf, at, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(at + 8));
        }
        int hhea = tables["hhea"], hmtx = tables["hmtx"];
        short ascent = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 4));
        short descent = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 6));
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(hhea + 34));
        // Descent is normally negative, so subtracting it adds: 900 and -300 give 1200 units, and
        // a baseline ratio of 0.75.
        unitsPerSize = ascent - descent;
        BaselineRatio = ascent / unitsPerSize;
        // Only the first glyphs have a 4-byte record of their own, and later ones share the last
        // advance. With 100 records, glyph 250 reads record 99.
        ushort Advance(int glyph) => BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(hmtx + 4 * Math.Min(glyph, metrics - 1)));
        missing = Advance(0);
        foreach (var (cp, glyph) in CharacterMap(ttf, tables["cmap"])) advances[cp] = Advance(glyph);
    }

    /// <summary>The font the build restored beside the tests, or null when the build ran without it.</summary>
    public static GameFontMetrics? Load()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "fonts", Vortigo.UI.UiModule.FontFile);
        return File.Exists(path) ? new GameFontMetrics(File.ReadAllBytes(path)) : null;
    }

    public int Version => 1;
    public float BaselineRatio { get; }

    /// <summary>
    /// A width of 600 units at size 40 in a font of 1200 units gives 20.
    /// </summary>
    public float Advance(int codepoint, float size) =>
        (advances.TryGetValue(codepoint, out var a) ? a : missing) * size / unitsPerSize;

    // The Unicode subtable with full coverage (format 12), else the basic one (format 4).
    private static IEnumerable<(int cp, int glyph)> CharacterMap(byte[] ttf, int cmap)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(cmap + 2));
        int format4 = -1;
        for (int i = 0; i < n; i++)
        {
            int platform = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(cmap + 4 + 8 * i));
            // Subtable offsets count from the start of cmap, so its position is added.
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(cmap + 8 + 8 * i));
            int format = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(sub));
            if (platform != 0 && platform != 3) continue;
            if (format == 12)
            {
                int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(sub + 12));
                for (int g = 0; g < groups; g++)
                {
                    var s = ttf.AsSpan(sub + 16 + 12 * g);
                    int start = (int)BinaryPrimitives.ReadUInt32BigEndian(s), end = (int)BinaryPrimitives.ReadUInt32BigEndian(s[4..]);
                    int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(s[8..]);
                    // Glyphs run in step with code points: a group from 65 with glyph 36 maps 67
                    // to 38. The upper bound limits how many entries a group can produce.
                    for (int cp = start; cp <= end && cp < 0x30000; cp++) yield return (cp, glyph + cp - start);
                }
                // Format 12 wins even if a format 4 subtable was seen earlier.
                yield break;
            }
            if (format == 4) format4 = sub;
        }
        // With neither format the map stays empty, and Advance answers with the missing width.
        if (format4 < 0) yield break;
        // The field stores twice the segment count.
        int segs = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(format4 + 6)) / 2;
        // Four parallel arrays of 2-byte entries, with 2 bytes of padding after the first. Three
        // segments put them at 14, 22, 28 and 34 from the subtable's start.
        int ends = format4 + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
        for (int i = 0; i < segs; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(ends + 2 * i));
            int start = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(starts + 2 * i));
            int delta = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(deltas + 2 * i));
            int offset = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(offsets + 2 * i));
            // 0xFFFF is skipped because it belongs to the closing segment and is no character.
            for (int cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                // With no offset the glyph is the code point plus delta, modulo 65536: 65 with -29
                // gives 36. Otherwise the offset counts bytes from its own entry to the glyph
                // array.
                int glyph = offset == 0
                    ? (cp + delta) & 0xFFFF
                    : BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(offsets + 2 * i + offset + 2 * (cp - start)));
                // Only glyphs read from the array still need delta, and 0 stays 0 because it means
                // no glyph.
                if (glyph != 0 && offset != 0) glyph = (glyph + delta) & 0xFFFF;
                yield return (cp, glyph);
            }
        }
    }
}
