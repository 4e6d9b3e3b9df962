using System.Globalization;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>How each language writes numbers and dates, with glyphs the game's font has.</summary>
public static class Numbers
{
    [KeptAcrossRuns("a cache of cultures by language")]
    static readonly Dictionary<string, CultureInfo> cultures = new();

    /// <summary>The language's number and date formats ("en", "fr", "de", "es", "it"; any other reads as English).</summary>
    public static CultureInfo Style(string lang)
    {
        // games on other threads ask at the same time
        lock (cultures) return StyleLocked(lang);
    }

    static CultureInfo StyleLocked(string lang)
    {
        if (cultures.TryGetValue(lang, out var c)) return c;
        try { c = (CultureInfo)CultureInfo.GetCultureInfo(lang is "" or "en" ? "en-GB" : lang).Clone(); }
        catch (CultureNotFoundException) { c = (CultureInfo)CultureInfo.InvariantCulture.Clone(); }
        // French groups digits with a narrow no-break space, a glyph outside the font
        if (c.NumberFormat.NumberGroupSeparator.Any(ch => ch > '\u00FF')) c.NumberFormat.NumberGroupSeparator = "\u00A0";
        cultures[lang] = c;
        return c;
    }

    /// <summary>A whole number with the language's digit groups ("15,000", "15 000", "15.000").</summary>
    public static string Grouped(int value, string lang) => value.ToString("N0", Style(lang));
}
