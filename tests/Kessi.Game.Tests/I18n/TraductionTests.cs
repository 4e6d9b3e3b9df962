/*
 * Checks the game's table of texts: which language is chosen, which rows are filled, and how
 * pieces are joined into questions, sentences and credits. A test either constructs a Traduction,
 * which chooses the language from LanguageOverride or else from the system's, or calls Fill with a
 * language code, and then reads fields directly or rows by name. The rows are state of the current
 * game, so the test class starts an Engine before each case to have them empty. The order matters
 * in the tests: override and addresses are set before the table is filled.
 */
using System.Globalization;
using System.Reflection;
using Kessi.Platform;

namespace Kessi.Game.Tests;

public sealed class TraductionTests
{
    static readonly string[] Languages = { "en", "fr", "de", "es", "it" };

    /// <summary>
    /// Read once for the class: these are names only, so they stay good while the texts behind them
    /// are reset and filled.
    /// </summary>
    static readonly string[] Rows = Traduction.RowNames.ToArray();

    // Latin-1 plus the few extra glyphs the game's font carries.
    static bool Printable(char c) => c <= '\u00FF' || "œŒ’«»…–—".Contains(c);

    // every case is a game of its own: its texts, its language and its addresses start afresh
    public TraductionTests() => _ = new Engine();

    /// <summary>
    /// pt and ja have no table and fall back to English, while fr-CA and DE show that a region or
    /// capitals do not matter. German and English both say Shop, so only the language code tells
    /// these two apart.
    /// </summary>
    [Theory]
    [InlineData("fr", "fr", "Boutique")]
    [InlineData("de", "de", "Shop")]
    [InlineData("es", "es", "Tienda")]
    [InlineData("it", "it", "Negozio")]
    [InlineData("en", "en", "Shop")]
    [InlineData("pt", "en", "Shop")]
    [InlineData("ja", "en", "Shop")]
    [InlineData("fr-CA", "fr", "Boutique")]
    [InlineData("DE", "de", "Shop")]
    public void Override_selects_the_table(string code, string langage, string boutique)
    {
        // The override has to stand before the constructor runs, since that is where the table is
        // chosen.
        Traduction.LanguageOverride = code;
        _ = new Traduction();
        Assert.Equal(langage, Traduction.langage);
        Assert.Equal(boutique, Traduction.boutique);
    }

    [Theory]
    [InlineData("it-IT", "it")]
    [InlineData("pt-BR", "en")]
    [InlineData("ja-JP", "en")]
    public void Without_override_the_system_language_selects_the_table(string culture, string langage)
    {
        // The culture belongs to the thread, which the test runner uses again, so it is put back
        // even when an assertion throws.
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = new CultureInfo(culture);
            _ = new Traduction();
            Assert.Equal(langage, Traduction.langage);
        }
        finally { CultureInfo.CurrentUICulture = saved; }
    }

    [Fact]
    public void Every_table_fills_the_same_140_rows_and_never_acte()
    {
        // The count is pinned as well, because a row dropped from the list itself would not show
        // in the comparison below.
        Assert.Equal(143, Rows.Length);
        var allButActe = Rows.Where(n => n != "acte").ToHashSet();
        foreach (var lang in Languages)
        {
            // Without this reset a row that one language forgets would still hold the text of the
            // language before it and pass as filled.
            GameStatics.ResetAll();
            Traduction.Fill(lang);
            var filled = Rows.Where(n => Traduction.Row(n).Length > 0).ToHashSet();
            Assert.True(allButActe.SetEquals(filled),
                $"{lang}: missing [{string.Join(", ", allButActe.Except(filled))}], extra [{string.Join(", ", filled.Except(allButActe))}]");
            Assert.Equal("", Traduction.acte);
        }
    }

    [Fact]
    public void Texts_use_only_the_font_glyphs_and_crlf_breaks()
    {
        foreach (var lang in Languages)
        {
            Traduction.Fill(lang);
            foreach (var row in Rows)
            {
                var s = Traduction.Row(row);
                Assert.True(s.All(Printable), $"{lang}.{row}: {s}");
                Assert.DoesNotContain("Google", s);
                Assert.DoesNotContain("quarrow", s.ToLowerInvariant());
                // A line feed at index 0 fails too, as no carriage return can stand before it.
                for (int i = 0; i < s.Length; i++)
                    if (s[i] == '\n') Assert.True(i > 0 && s[i - 1] == '\r', $"{lang}.{row}: bare line feed");
            }
        }
        Assert.True(Traduction.LibrariesCredit.All(Printable));
    }

    /// <summary>
    /// A null leaves the opening words of the survival sentence unchecked for that language; its
    /// closing space is checked all the same.
    /// </summary>
    [Theory]
    [InlineData("en", "Game completed at", " with ", " deaths.", "Survival in ")]
    [InlineData("fr", "Jeu complété à", " avec ", " morts.", "Survie dans ")]
    [InlineData("de", "Spiel zu", " mit ", " Todesfälle beendet.", null)]
    [InlineData("es", "Juego completado al", " con ", " muertos.", null)]
    [InlineData("it", "Gioco completato a", " con ", " morte.", null)]
    public void Sentence_pieces_keep_their_spaces(string lang, string done, string with, string deaths, string? survive)
    {
        Traduction.Fill(lang);
        Assert.Equal(done, Traduction.pourcentageterminer);
        Assert.Equal(with, Traduction.avec);
        Assert.Equal(deaths, Traduction.ratio);
        if (survive != null) Assert.Equal(survive, Traduction.surviedans);
        // The seconds are joined straight after it.
        Assert.EndsWith(" ", Traduction.surviedans);
        // Together with the line above this means exactly one space: "Survie dans " followed by 12
        // reads "Survie dans 12".
        Assert.False(Traduction.surviedans.EndsWith("  "));
        // The in-game form is the short title, a line break, a space and the translated notice;
        // the title stays English in all five tables.
        Assert.Equal("No Shortcut\r\n " + Traduction.teleportationdesactive, Traduction.lv4ig);
        Assert.Equal("No Shortcut", Traduction.lv4);
    }

    /// <summary>
    /// German puts the verb last, so the pieces change roles: depenser holds "Sonneneruptionen" and
    /// fragment holds "ausgeben?", and the price goes before both.
    /// </summary>
    [Fact]
    public void German_spending_questions_read_price_first()
    {
        Traduction.Fill("de");
        Assert.Equal("2500 Sonneneruptionen ausgeben?", "2500 " + Traduction.depenser + " " + Traduction.fragment);
        var ads = "2500 " + Traduction.retirerpub;
        Assert.StartsWith("2500 Sonneneruptionen ausgeben", ads);
        Assert.EndsWith("?", ads);
    }

    /// <summary>
    /// Here the price goes between the pieces, as in "Spend" + " 2500 " + "solar shards?". Code
    /// that shows a price must therefore choose the order by language.
    /// </summary>
    [Theory]
    [InlineData("en", "Spend 2500 solar shards?")]
    [InlineData("fr", "Dépenser 2500 éclats solaires ?")]
    [InlineData("es", "¿Gastar 2500 esquirlas solares?")]
    [InlineData("it", "Spendere 2500 schegge solari?")]
    public void Other_spending_questions_start_with_the_verb(string lang, string question)
    {
        Traduction.Fill(lang);
        Assert.Equal(question, Traduction.depenser + " 2500 " + Traduction.fragment);
        Assert.EndsWith("?", Traduction.retirerpub);
    }

    [Fact]
    public void Spanish_questions_open_with_the_inverted_mark_and_English_spells_catastrophe()
    {
        Traduction.Fill("es");
        // the pieces joined into a question are not questions of their own
        var pieces = new[] { nameof(Traduction.fragment), nameof(Traduction.retirerpub) };
        // fragment closes a question that depenser opens, so it would fail alone. The finished
        // questions are checked in its place, and they are built here, which is why the Spanish
        // table must be filled first.
        var texts = Rows.Where(n => !pieces.Contains(n)).Select(n => (Name: n, Text: Traduction.Row(n)))
            .Concat([("skin question", MenuBoutique.SkinQuestion(2500)), ("ads question", MenuBoutique.RemoveAdsQuestion(5000))])
            .Concat(SpanishWords());
        // Texts are cut at line breaks, full stops and exclamation marks, so the opening mark of
        // one sentence cannot answer for the next. In a piece with a question mark the inverted
        // one must exist and come earlier.
        foreach (var (name, text) in texts)
            foreach (var sentence in text.Split(['\r', '\n', '.', '!'], StringSplitOptions.RemoveEmptyEntries))
                if (sentence.Contains('?'))
                    Assert.True(sentence.IndexOf('¿') is >= 0 and var open && open < sentence.IndexOf('?'), $"es.{name}: {sentence}");
        Assert.Equal("¿Gastar 5000 esquirlas solares para quitar los anuncios?", MenuBoutique.RemoveAdsQuestion(5000));

        Traduction.Fill("en");
        Assert.Equal("What if this catastrophe wasn't an accident?", Traduction.etsi);
    }

    /// <summary>The Spanish of every text kept beside the table: the game's class-level texts and tables of texts.</summary>
    static IEnumerable<(string Name, string Text)> SpanishWords()
    {
        foreach (var type in typeof(Words).Assembly.GetTypes())
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            {
                // only fields made of texts are read, so no other class is started for this
                bool one = f.FieldType == typeof(Words);
                // Catches lists of Words as well as dictionaries that have Words as key or value
                // type.
                bool table = f.FieldType.IsGenericType && f.FieldType.GetGenericArguments().Contains(typeof(Words));
                if (!one && !table) continue;
                var value = f.GetValue(null);
                // A list hands out Words directly, a dictionary hands out pairs whose Value is
                // fetched by reflection. Whatever gives no Words is passed over.
                if (value is Words w) yield return (type.Name + "." + f.Name, w.Es);
                else if (value is System.Collections.IEnumerable list)
                    foreach (var item in list)
                        if ((item as Words ?? item?.GetType().GetProperty("Value")?.GetValue(item) as Words) is { } each)
                            yield return (type.Name + "." + f.Name, each.Es);
            }
    }

    [Theory]
    [InlineData("en", "THE KESSI TEAM")]
    [InlineData("fr", "L'ÉQUIPE KESSI")]
    [InlineData("de", "DAS KESSI-TEAM")]
    [InlineData("es", "EL EQUIPO DE KESSI")]
    [InlineData("it", "IL TEAM DI KESSI")]
    public void The_credits_name_the_maker_in_the_table_language(string lang, string maker)
    {
        Traduction.Fill(lang);
        // The line breaks on both sides make the maker a line of its own, with the rights line
        // right below.
        Assert.Contains("\r\n" + maker + "\r\n" + Traduction.tousdroitsreserve + "\r\n", Traduction.textcredit);
    }

    [Fact]
    public void Credits_follow_the_settings_and_their_order()
    {
        // Both addresses are set before Fill, so that the texts it fills can carry them.
        Traduction.LegalPageAddress = "https://legal.test/k";
        Traduction.ContactAddress = "mail@legal.test";
        Traduction.Fill("fr");

        Assert.EndsWith("mail@legal.test", Traduction.pourtoutereclamation);
        var t = Traduction.textcredit;
        Assert.StartsWith(Traduction.mercidavoir + string.Concat(Enumerable.Repeat("\r\n", 9)) + "L'ÉQUIPE KESSI\r\n"
            + Traduction.tousdroitsreserve + string.Concat(Enumerable.Repeat("\r\n", 8)) + Traduction.conception, t);
        Assert.EndsWith(Traduction.privacypolicy + "\r\n\r\nhttps://legal.test/k\r\n\r\n\r\n\r\n"
            + Traduction.contact + "\r\n\r\n" + Traduction.pourtoutereclamation, t);
        Assert.Contains(Traduction.MUSIQUE + "\r\n\r\nL'équipe Kessi - Drift\r\nL'équipe Kessi - Shards of Ulvar\r\n"
            + "L'équipe Kessi - Slow Light\r\n\r\n\r\n\r\n" + Traduction.traduction + "\r\n\r\nL'équipe Kessi\r\n", t);
        // A heading is looked up with the blank line that follows it, so the same word inside
        // another line does not count. The ordinal search compares the line breaks character by
        // character.
        var order = new[] { Traduction.conception, Traduction.design, Traduction.art, Traduction.MUSIQUE,
                           Traduction.traduction, Traduction.privacypolicy, Traduction.contact }
            .Select(h => t.IndexOf(h + "\r\n\r\n", StringComparison.Ordinal)).ToArray();
        // A missing heading gives -1, and 0 is wrong too because the thanks come first.
        Assert.All(order, i => Assert.True(i > 0));
        Assert.Equal(order.OrderBy(i => i), order);
    }

    [Fact]
    public void Reset_empties_every_row()
    {
        Traduction.Fill("it");
        GameStatics.ResetAll();
        Assert.All(Rows, n => Assert.Equal("", Traduction.Row(n)));
    }

    [Fact]
    public void Two_games_keep_their_own_language_and_addresses()
    {
        // a game on another thread fills German and its own contact while this one stays French
        Traduction.LanguageOverride = "fr";
        _ = new Traduction();
        // The override starts as "unset" so that the null expected later proves the other thread
        // ran and read it, and is not just a variable nobody wrote.
        string? theirs = null, theirContact = null, theirOverride = "unset";
        var other = new Thread(() =>
        {
            _ = new Engine();
            theirOverride = Traduction.LanguageOverride;
            Traduction.ContactAddress = "other@legal.test";
            Traduction.Fill("de");
            theirs = Traduction.boutique + "|" + Traduction.langage;
            theirContact = Traduction.pourtoutereclamation;
        });
        other.Start();
        // Waiting here makes sure the German table is filled before this thread looks at its own.
        other.Join();

        Assert.Null(theirOverride);
        Assert.Equal("Shop|de", theirs);
        Assert.EndsWith("other@legal.test", theirContact);
        Assert.Equal("Boutique|fr", Traduction.boutique + "|" + Traduction.langage);
        Assert.EndsWith("contact@example.org", Traduction.pourtoutereclamation);
        // The language code is itself a row, so it can be read by name like a text.
        Assert.Equal("fr", Traduction.Row("langage"));

        // a new game on this thread starts with the rows empty, not with the last game's
        _ = new Engine();
        Assert.Equal("", Traduction.boutique);
        Assert.Null(Traduction.LanguageOverride);
    }

    [Fact]
    public void A_key_that_is_no_row_reads_empty()
    {
        // The table is filled first, so an empty answer below comes from the key and not from an
        // empty table.
        Traduction.Fill("en");
        Assert.Equal("Shop", Traduction.Row("boutique"));
        // LanguageOverride is a real member of the class but not a row: Row answers for listed
        // names only.
        Assert.Equal("", Traduction.Row("LanguageOverride"));
        Assert.Equal("", Traduction.Row("no such row"));
        Assert.DoesNotContain("ContactAddress", Traduction.RowNames);
    }
}
