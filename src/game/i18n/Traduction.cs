using System.Globalization;

namespace Kessi.Game;

/// <summary>
/// The game's interface texts. Every row is a class-level field named by its key; creating an
/// instance fills them from the table of the selected language. Screens read the fields directly.
/// </summary>
public sealed partial class Traduction
{
    // Menus and screens.
    public static string boutique = "", quitter = "", statistiques = "", musique = "", score = "",
        rejouer = "", menu = "", scoretotal = "", tempsdejeu = "", suivant = "", surviedans = "",
        effets = "", tutoriel = "", continuer = "", classement = "", succes = "", credits = "",
        textcredit = "", erreur = "", chapitre = "", connecte = "", deconnecte = "", disttotale = "",
        goldtotal = "", distance = "", regardervideo = "", defaite = "", victoire = "", depenser = "",
        fragment = "", oui = "", non = "", histoire = "", echec = "", chargement = "", actif = "",
        utiliser = "", erreurdepenser = "", retirerpub = "", pourcentageterminer = "", ratio = "",
        avec = "";

    // Level titles.
    public static string lv1 = "", lv2 = "", lv3 = "", lv4 = "", lv5 = "", lv6 = "", lv7 = "", lv8 = "",
        lv4ig = "", atteindre36kpoint = "";

    // Tutorial texts placed in the levels.
    public static string suitealexplosion = "", kessiseretrouve = "", piegeparlesfrgmt = "",
        faitesglisserkessi = "", tbonusralentir = "", tbonusralentirralen = "", tbonusralentirstop = "",
        tbonusralentirbtn = "", tbonuspetit = "", tcollecter = "", tbonusgros = "", kessierre = "",
        alarecherche = "", touchezlecran = "", atteignez = "", trounoir = "", etsi = "", bouclier = "",
        bouledefeu = "", touchezbouledefeu = "", ctrlvitesse = "", touchezaste = "";

    // Pieces of the credits scroll.
    public static string mercidavoir = "", tousdroitsreserve = "", conception = "", design = "", art = "",
        MUSIQUE = "", traduction = "", privacypolicy = "", contact = "", pourtoutereclamation = "";

    // Filled but not shown by any screen yet; `acte` is filled by no table at all.
    public static string langage = "", jouer = "", niveau = "", meilleurscore = "", retour = "",
        partietotal = "", dimensionameliore = "", googleplay = "", acte = "", debut = "", siteweb = "",
        lesreference = "", records = "", meilleurdist = "", survie = "", aventure = "", dimension = "",
        decroissance = "", ralentissement = "", croissance = "", glisse = "", dimensiontexte1 = "",
        dimensiontexte2 = "", dimensiontexte3 = "", decroissancetexte = "", ralentissementtexte = "",
        croissancetexte = "", glissetexte1 = "", glissetexte2 = "", glissetexte3 = "", points = "",
        secondes = "", touchezici = "", teleportationactive = "", teleportationdesactive = "",
        bientot = "", Connexion = "", felicitation = "";

    public static string tuto1 = "", tuto2 = "", tuto3 = "", tuto4 = "", tuto5 = "", tuto6 = "",
        tuto7 = "", tuto8 = "", tuto9 = "", tuto10 = "", tuto11 = "", tuto12 = "", tuto13 = "",
        tuto14 = "", tuto15 = "", tuto16 = "", tuto17 = "", tuto18 = "", tuto19 = "";

    /// <summary>Language code from the command line (--lang); null means the system language.</summary>
    public static string? LanguageOverride;

    // Settings may replace these before the table is filled; the credits and the contact line use them.
    public static string LegalPageAddress = "https://example.org/kessi/legal";
    public static string ContactAddress = "contact@example.org";

    /// <summary>Open-source parts of the game and their licences, shown on the credits screen.</summary>
    public static readonly string LibrariesCredit =
        "Raylib (zlib licence)\r\nRaylib-cs (zlib licence)\r\nSQLite (public domain)\r\n" +
        "Microsoft.Data.Sqlite (MIT licence)\r\nDejaVu fonts (Bitstream Vera licence)\r\n.NET (MIT licence)";

    // Track titles are names: the same in every language.
    static readonly string[] MusicTitles = { "Drift", "Shards of Ulvar", "Slow Light" };

    /// <summary>Fills the rows from the command-line language, else the system's UI language.</summary>
    public Traduction() => Fill(LanguageOverride ?? CultureInfo.CurrentUICulture.TwoLetterISOLanguageName);

    /// <summary>Fills the rows from the table of <paramref name="code"/> ("fr", "de-DE", ...); English for any other.</summary>
    public static void Fill(string code)
    {
        switch (LanguageOf(code))
        {
            case "fr": FillFr(); break;
            case "de": FillDe(); break;
            case "es": FillEs(); break;
            case "it": FillIt(); break;
            default: FillEn(); break;
        }
    }

    /// <summary>The table a code selects: "fr", "de", "es", "it" or "en".</summary>
    public static string LanguageOf(string code)
    {
        var c = code.Trim();
        int cut = c.IndexOfAny(new[] { '-', '_' });
        if (cut >= 0) c = c[..cut];
        c = c.ToLowerInvariant();
        return c is "fr" or "de" or "es" or "it" ? c : "en";
    }

    // Composite rows; each table calls this last, once its pieces are set.
    static void Compose(string team)
    {
        lv4ig = lv4 + "\r\n " + teleportationdesactive;
        var music = string.Join("\r\n", MusicTitles.Select(t => team + " - " + t));
        // the maker's line is the team's name in capitals, in the table's language
        textcredit = mercidavoir + Breaks(9) + team.ToUpperInvariant() + "\r\n" + tousdroitsreserve + Breaks(8)
            + conception + Breaks(2) + team + Breaks(4)
            + design + Breaks(2) + team + Breaks(4)
            + art + Breaks(2) + team + Breaks(4)
            + MUSIQUE + Breaks(2) + music + Breaks(4)
            + traduction + Breaks(2) + team + Breaks(4)
            + privacypolicy + Breaks(2) + LegalPageAddress + Breaks(4)
            + contact + Breaks(2) + pourtoutereclamation;
    }

    static string Breaks(int n) => string.Concat(Enumerable.Repeat("\r\n", n));
}
