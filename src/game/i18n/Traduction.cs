/*
 * Holds the interface texts of each game and fills them in one of five languages. The rows live in
 * a Shared object kept in an Engine slot, and static ref properties expose its fields, so code
 * reads and writes them as if they were plain static variables. Creating a Traduction calls Fill,
 * which picks a table through LanguageOf; the table sets the rows and ends with Compose for the
 * joined ones. LanguageOverride and the two addresses must be set before that. Row finds a text by
 * its key through reflection on the same fields, so both ways see the same value.
 */
using System.Globalization;
using System.Reflection;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The game's interface texts. Every row is named by its key and read as <c>Traduction.chapitre</c>,
/// the current game's copy; creating an instance fills them from the table of the selected language.
/// </summary>
public sealed partial class Traduction
{
    /// <summary>
    /// What one game keeps of the texts: the rows of the language it filled last, and the settings
    /// the tables read. A new game starts with every row empty until its string table is made.
    /// </summary>
    sealed class Shared
    {
        // Menus and screens.
        public string boutique = "", quitter = "", statistiques = "", musique = "", score = "",
            rejouer = "", menu = "", scoretotal = "", tempsdejeu = "", suivant = "", surviedans = "",
            effets = "", tutoriel = "", continuer = "", classement = "", succes = "", credits = "",
            textcredit = "", erreur = "", chapitre = "", connecte = "", deconnecte = "", disttotale = "",
            goldtotal = "", distance = "", regardervideo = "", defaite = "", victoire = "", depenser = "",
            fragment = "", oui = "", non = "", histoire = "", echec = "", chargement = "", actif = "",
            utiliser = "", erreurdepenser = "", retirerpub = "", pourcentageterminer = "", ratio = "",
            avec = "";

        // Level titles.
        public string lv1 = "", lv2 = "", lv3 = "", lv4 = "", lv5 = "", lv6 = "", lv7 = "", lv8 = "",
            lv4ig = "", atteindre36kpoint = "";

        // Tutorial texts placed in the levels.
        public string suitealexplosion = "", kessiseretrouve = "", piegeparlesfrgmt = "",
            faitesglisserkessi = "", tbonusralentir = "", tbonusralentirralen = "", tbonusralentirstop = "",
            tbonusralentirbtn = "", tbonuspetit = "", tcollecter = "", tbonusgros = "", kessierre = "",
            alarecherche = "", touchezlecran = "", atteignez = "", trounoir = "", etsi = "", bouclier = "",
            bouledefeu = "", touchezbouledefeu = "", ctrlvitesse = "", touchezaste = "", visezdevant = "", restezdanslanneau = "";

        // Pieces of the credits scroll.
        public string mercidavoir = "", tousdroitsreserve = "", conception = "", design = "", art = "",
            MUSIQUE = "", traduction = "", privacypolicy = "", contact = "", pourtoutereclamation = "";

        // Filled but not shown by any screen yet; `acte` is filled by no table at all.
        public string langage = "", jouer = "", niveau = "", meilleurscore = "", retour = "",
            partietotal = "", dimensionameliore = "", googleplay = "", acte = "", debut = "", siteweb = "",
            lesreference = "", records = "", meilleurdist = "", survie = "", aventure = "", dimension = "",
            decroissance = "", ralentissement = "", croissance = "", glisse = "", dimensiontexte1 = "",
            dimensiontexte2 = "", dimensiontexte3 = "", decroissancetexte = "", ralentissementtexte = "",
            croissancetexte = "", glissetexte1 = "", glissetexte2 = "", glissetexte3 = "", points = "",
            secondes = "", touchezici = "", teleportationactive = "", teleportationdesactive = "",
            bientot = "", Connexion = "", felicitation = "";

        /// <summary>
        /// The number is part of the key and has no leading zero: Row("tuto7") finds a text, while
        /// Row("tuto07") and Row("tuto20") return "".
        /// </summary>
        public string tuto1 = "", tuto2 = "", tuto3 = "", tuto4 = "", tuto5 = "", tuto6 = "",
            tuto7 = "", tuto8 = "", tuto9 = "", tuto10 = "", tuto11 = "", tuto12 = "", tuto13 = "",
            tuto14 = "", tuto15 = "", tuto16 = "", tuto17 = "", tuto18 = "", tuto19 = "";

        /// <summary>Language code from the command line (--lang); null means the system language.</summary>
        public string? LanguageOverride;

        // Settings may replace these before the table is filled; the credits and the contact line use them.
        public string LegalPageAddress = "https://example.org/kessi/legal";
        /// <summary>
        /// Used at a different step from LegalPageAddress: the language table copies this one into
        /// pourtoutereclamation, and Compose copies the other into textcredit. Both are strings of
        /// this class, so NotRows has to name them to keep them out of the row keys.
        /// </summary>
        public string ContactAddress = "contact@example.org";
    }
    /// <summary>
    /// The index is taken once, when the class is initialised, and stays the same for all games;
    /// what differs from game to game is the object found at that index in Engine.Slots.
    /// </summary>
    static readonly int slot = Engine.TakeSlot();
    /// <summary>
    /// Creates the texts on first use: an empty slot gets a new Shared, and ??= also stores it, so
    /// later reads find the same object. The lookup happens on each access, so no caller needs to
    /// be told when another game becomes current. Reading a row before any fill gives "" and not
    /// null.
    /// </summary>
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>
    /// Returning a ref lets settings code assign it directly, as in LanguageOverride = "fr". The
    /// value belongs to the current game and is read when a Traduction is created, so setting it
    /// later changes nothing until the next creation or an explicit Fill. Fill itself ignores it.
    /// </summary>
    public static ref string? LanguageOverride => ref S.LanguageOverride;
    /// <summary>
    /// Read only inside Compose; set it before the fill, or textcredit keeps the earlier address.
    /// </summary>
    public static ref string LegalPageAddress => ref S.LegalPageAddress;
    /// <summary>
    /// Read by the tables while they build pourtoutereclamation, so it too has to be set before the
    /// fill.
    /// </summary>
    public static ref string ContactAddress => ref S.ContactAddress;

    /// <summary>
    /// This and the following properties give each row by reference, which is why the tables can
    /// write boutique = "Tienda" without a setter. The property name must equal the field name,
    /// since Row looks up the field and code uses the property. A ref local taken from one keeps
    /// pointing into the game it came from, even after another game becomes current, so read the
    /// property afresh instead of holding the ref.
    /// </summary>
    public static ref string boutique => ref S.boutique;
    public static ref string quitter => ref S.quitter;
    public static ref string statistiques => ref S.statistiques;
    public static ref string musique => ref S.musique;
    public static ref string score => ref S.score;
    public static ref string rejouer => ref S.rejouer;
    public static ref string menu => ref S.menu;
    public static ref string scoretotal => ref S.scoretotal;
    public static ref string tempsdejeu => ref S.tempsdejeu;
    public static ref string suivant => ref S.suivant;
    public static ref string surviedans => ref S.surviedans;
    public static ref string effets => ref S.effets;
    public static ref string tutoriel => ref S.tutoriel;
    public static ref string continuer => ref S.continuer;
    public static ref string classement => ref S.classement;
    public static ref string succes => ref S.succes;
    public static ref string credits => ref S.credits;
    /// <summary>
    /// Composite row: Compose writes it from the credits pieces, so edit those pieces and not this
    /// text.
    /// </summary>
    public static ref string textcredit => ref S.textcredit;
    public static ref string erreur => ref S.erreur;
    public static ref string chapitre => ref S.chapitre;
    public static ref string connecte => ref S.connecte;
    public static ref string deconnecte => ref S.deconnecte;
    public static ref string disttotale => ref S.disttotale;
    public static ref string goldtotal => ref S.goldtotal;
    public static ref string distance => ref S.distance;
    public static ref string regardervideo => ref S.regardervideo;
    public static ref string defaite => ref S.defaite;
    public static ref string victoire => ref S.victoire;
    public static ref string depenser => ref S.depenser;
    public static ref string fragment => ref S.fragment;
    public static ref string oui => ref S.oui;
    public static ref string non => ref S.non;
    public static ref string histoire => ref S.histoire;
    public static ref string echec => ref S.echec;
    public static ref string chargement => ref S.chargement;
    public static ref string actif => ref S.actif;
    public static ref string utiliser => ref S.utiliser;
    public static ref string erreurdepenser => ref S.erreurdepenser;
    public static ref string retirerpub => ref S.retirerpub;
    public static ref string pourcentageterminer => ref S.pourcentageterminer;
    public static ref string ratio => ref S.ratio;
    public static ref string avec => ref S.avec;
    public static ref string lv1 => ref S.lv1;
    public static ref string lv2 => ref S.lv2;
    public static ref string lv3 => ref S.lv3;
    public static ref string lv4 => ref S.lv4;
    public static ref string lv5 => ref S.lv5;
    public static ref string lv6 => ref S.lv6;
    public static ref string lv7 => ref S.lv7;
    public static ref string lv8 => ref S.lv8;
    /// <summary>
    /// Composite row made by Compose from lv4 and teleportationdesactive; it has two lines, unlike
    /// the plain title in lv4.
    /// </summary>
    public static ref string lv4ig => ref S.lv4ig;
    public static ref string atteindre36kpoint => ref S.atteindre36kpoint;
    public static ref string suitealexplosion => ref S.suitealexplosion;
    public static ref string kessiseretrouve => ref S.kessiseretrouve;
    public static ref string piegeparlesfrgmt => ref S.piegeparlesfrgmt;
    public static ref string faitesglisserkessi => ref S.faitesglisserkessi;
    public static ref string tbonusralentir => ref S.tbonusralentir;
    public static ref string tbonusralentirralen => ref S.tbonusralentirralen;
    public static ref string tbonusralentirstop => ref S.tbonusralentirstop;
    public static ref string tbonusralentirbtn => ref S.tbonusralentirbtn;
    public static ref string tbonuspetit => ref S.tbonuspetit;
    public static ref string tcollecter => ref S.tcollecter;
    public static ref string tbonusgros => ref S.tbonusgros;
    public static ref string kessierre => ref S.kessierre;
    public static ref string alarecherche => ref S.alarecherche;
    public static ref string touchezlecran => ref S.touchezlecran;
    public static ref string atteignez => ref S.atteignez;
    public static ref string trounoir => ref S.trounoir;
    public static ref string etsi => ref S.etsi;
    public static ref string bouclier => ref S.bouclier;
    public static ref string bouledefeu => ref S.bouledefeu;
    public static ref string touchezbouledefeu => ref S.touchezbouledefeu;
    public static ref string ctrlvitesse => ref S.ctrlvitesse;
    public static ref string touchezaste => ref S.touchezaste;
    public static ref string visezdevant => ref S.visezdevant;
    public static ref string restezdanslanneau => ref S.restezdanslanneau;
    public static ref string mercidavoir => ref S.mercidavoir;
    public static ref string tousdroitsreserve => ref S.tousdroitsreserve;
    public static ref string conception => ref S.conception;
    public static ref string design => ref S.design;
    public static ref string art => ref S.art;
    /// <summary>
    /// The credits heading, separate from musique, the menu label. The two differ only in case, so
    /// any lookup that ignored case would mix them up.
    /// </summary>
    public static ref string MUSIQUE => ref S.MUSIQUE;
    public static ref string traduction => ref S.traduction;
    public static ref string privacypolicy => ref S.privacypolicy;
    public static ref string contact => ref S.contact;
    public static ref string pourtoutereclamation => ref S.pourtoutereclamation;
    public static ref string langage => ref S.langage;
    public static ref string jouer => ref S.jouer;
    public static ref string niveau => ref S.niveau;
    public static ref string meilleurscore => ref S.meilleurscore;
    public static ref string retour => ref S.retour;
    public static ref string partietotal => ref S.partietotal;
    public static ref string dimensionameliore => ref S.dimensionameliore;
    public static ref string googleplay => ref S.googleplay;
    public static ref string acte => ref S.acte;
    public static ref string debut => ref S.debut;
    public static ref string siteweb => ref S.siteweb;
    public static ref string lesreference => ref S.lesreference;
    public static ref string records => ref S.records;
    public static ref string meilleurdist => ref S.meilleurdist;
    public static ref string survie => ref S.survie;
    public static ref string aventure => ref S.aventure;
    public static ref string dimension => ref S.dimension;
    public static ref string decroissance => ref S.decroissance;
    public static ref string ralentissement => ref S.ralentissement;
    public static ref string croissance => ref S.croissance;
    public static ref string glisse => ref S.glisse;
    public static ref string dimensiontexte1 => ref S.dimensiontexte1;
    public static ref string dimensiontexte2 => ref S.dimensiontexte2;
    public static ref string dimensiontexte3 => ref S.dimensiontexte3;
    public static ref string decroissancetexte => ref S.decroissancetexte;
    public static ref string ralentissementtexte => ref S.ralentissementtexte;
    public static ref string croissancetexte => ref S.croissancetexte;
    public static ref string glissetexte1 => ref S.glissetexte1;
    public static ref string glissetexte2 => ref S.glissetexte2;
    public static ref string glissetexte3 => ref S.glissetexte3;
    public static ref string points => ref S.points;
    public static ref string secondes => ref S.secondes;
    public static ref string touchezici => ref S.touchezici;
    public static ref string teleportationactive => ref S.teleportationactive;
    public static ref string teleportationdesactive => ref S.teleportationdesactive;
    public static ref string bientot => ref S.bientot;
    public static ref string Connexion => ref S.Connexion;
    public static ref string felicitation => ref S.felicitation;
    public static ref string tuto1 => ref S.tuto1;
    public static ref string tuto2 => ref S.tuto2;
    public static ref string tuto3 => ref S.tuto3;
    public static ref string tuto4 => ref S.tuto4;
    public static ref string tuto5 => ref S.tuto5;
    public static ref string tuto6 => ref S.tuto6;
    public static ref string tuto7 => ref S.tuto7;
    public static ref string tuto8 => ref S.tuto8;
    public static ref string tuto9 => ref S.tuto9;
    public static ref string tuto10 => ref S.tuto10;
    public static ref string tuto11 => ref S.tuto11;
    public static ref string tuto12 => ref S.tuto12;
    public static ref string tuto13 => ref S.tuto13;
    public static ref string tuto14 => ref S.tuto14;
    public static ref string tuto15 => ref S.tuto15;
    public static ref string tuto16 => ref S.tuto16;
    public static ref string tuto17 => ref S.tuto17;
    public static ref string tuto18 => ref S.tuto18;
    public static ref string tuto19 => ref S.tuto19;

    // the rows by key, for the texts a level file or a tutorial names
    static readonly string[] NotRows = { nameof(Shared.LanguageOverride), nameof(Shared.LegalPageAddress), nameof(Shared.ContactAddress) };
    /// <summary>
    /// Must stay below NotRows: static initialisers run in the order they are written, and with the
    /// two swapped NotRows would still be null here and the class would fail to initialise.
    /// LanguageOverride needs its place in NotRows because string? is plain string at run time, so
    /// the type test alone would let it in as a row. A new string setting in Shared has to be added
    /// there too. Keys compare by exact case.
    /// </summary>
    static readonly Dictionary<string, FieldInfo> RowFields = typeof(Shared)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(string) && !NotRows.Contains(f.Name))
        .ToDictionary(f => f.Name);

    /// <summary>The key of every row of the table.</summary>
    public static IReadOnlyCollection<string> RowNames => RowFields.Keys;

    /// <summary>The current game's text of the row <paramref name="key"/>; "" for a key that is no row.</summary>
    public static string Row(string key) => RowFields.TryGetValue(key, out var f) ? (string)f.GetValue(S)! : "";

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
        // LanguageOf narrows the code first, so the labels need only the short lower-case forms:
        // "de-DE" arrives here as "de". Fill may be called again at any time to change the
        // language; it overwrites the current game's rows and leaves other games alone. A null
        // code throws in LanguageOf before any row is touched.
        switch (LanguageOf(code))
        {
            case "fr": FillFr(); break;
            case "de": FillDe(); break;
            case "es": FillEs(); break;
            case "it": FillIt(); break;
            // Receives "en", the one other value LanguageOf returns. A new language needs both a
            // case here and its code in the pattern of LanguageOf: without the second the case is
            // never reached, and without the first the code ends up in English.
            default: FillEn(); break;
        }
    }

    /// <summary>The table a code selects: "fr", "de", "es", "it" or "en".</summary>
    public static string LanguageOf(string code)
    {
        // Spaces around the code, as in " fr ", would otherwise make the exact comparison below
        // fail and select English.
        var c = code.Trim();
        // Finds the first separator of either style, so "de-DE" and "it_IT" both give 2, and a
        // plain "fr" gives -1.
        int cut = c.IndexOfAny(new[] { '-', '_' });
        // Keeps what stands before the separator: "de-DE" becomes "de". With -1 the code is used
        // whole, since a range ending at -1 would throw. A separator in first place gives "",
        // which ends as "en".
        if (cut >= 0) c = c[..cut];
        // The invariant form matters: under a Turkish culture, ToLower would turn "IT" into "ıt"
        // with a dotless i, and Italian would not be recognised.
        c = c.ToLowerInvariant();
        // Only an exact match counts, so "FR_ca" gives "fr" but "fra", "pt" and "" all give "en".
        // The "iv" that the invariant culture reports also ends in English.
        return c is "fr" or "de" or "es" or "it" ? c : "en";
    }

    // Composite rows; each table calls this last, once its pieces are set.
    static void Compose(string team)
    {
        // Both parts must already be in the table's language. The second line starts with a space,
        // so in French the row is "No Shortcut", a line break, then " Téléportation désactivée".
        lv4ig = lv4 + "\r\n " + teleportationdesactive;
        // One line per title, each led by the team's name, as in "Il team di Kessi - Slow Light".
        // Join puts breaks only between the lines, so the gap after the last title comes from the
        // Breaks(4) below.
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

    /// <summary>
    /// Gives n line breaks in a row, which shows as n - 1 empty lines when text stands before it:
    /// Breaks(2) leaves one between a heading and its entry, Breaks(4) leaves three between
    /// sections. Zero gives "", and a negative n throws in Enumerable.Repeat.
    /// </summary>
    static string Breaks(int n) => string.Concat(Enumerable.Repeat("\r\n", n));
}
