namespace Kessi.Game;

/// <summary>One text in the five languages.</summary>
public sealed record Words(string En, string Fr, string De, string Es, string It)
{
    /// <summary>The text in the language the string table was filled with.</summary>
    public string Now => Traduction.langage switch
    {
        "fr" => Fr,
        "de" => De,
        "es" => Es,
        "it" => It,
        _ => En,
    };

    public override string ToString() => Now;
}

/// <summary>
/// The desktop's own texts beside the string table: the quit question, the best score, the first-run
/// hints and the settings panel. They follow the table's language.
/// </summary>
public static class UiTexts
{
    public static readonly Words QuitQuestion = new("Quit the game?", "Quitter le jeu ?", "Spiel beenden?", "¿Salir del juego?", "Uscire dal gioco?");
    public static readonly Words NewBest = new("New best!", "Nouveau record !", "Neuer Rekord!", "¡Nuevo récord!", "Nuovo record!");
    public static readonly Words Best = new("Best", "Record", "Rekord", "Récord", "Record");
    /// <summary>The menu button that opens the story says so.</summary>
    public static readonly Words Story = new("Story", "Histoire", "Geschichte", "Historia", "Storia");

    /// <summary>The level select's line when a level's file cannot be read.</summary>
    public static readonly Words LevelDamaged = new("A level could not be read and stays shut (marked !).",
        "Un niveau n'a pas pu être lu et reste fermé (marqué !).", "Ein Level konnte nicht gelesen werden und bleibt zu (mit ! markiert).",
        "Un nivel no se pudo leer y sigue cerrado (marcado con !).", "Un livello non è stato letto e resta chiuso (segnato con !).");

    /// <summary>A pop-up's button that closes it without doing anything else.</summary>
    public static readonly Words Close = new("Close", "Fermer", "Schließen", "Cerrar", "Chiudi");

    /// <summary>Why a page cover's buy button offers nothing yet: the level to win first, numbered as its button is.</summary>
    public static string WinToOpenPage(int level)
    {
        var n = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new Words($"Win level {n} to open this page", $"Gagnez le niveau {n} pour ouvrir cette page",
            $"Gewinne Level {n}, um diese Seite zu öffnen", $"Gana el nivel {n} para abrir esta página",
            $"Vinci il livello {n} per aprire questa pagina").Now;
    }

    public static readonly Words Settings = new("Settings", "Réglages", "Einstellungen", "Ajustes", "Impostazioni");
    public static readonly Words Language = new("Language", "Langue", "Sprache", "Idioma", "Lingua");
    public static readonly Words SystemLanguage = new("System", "Système", "System", "Sistema", "Sistema");
    public static readonly Words MusicVolume = new("Music volume", "Volume de la musique", "Musiklautstärke", "Volumen de la música", "Volume musica");
    public static readonly Words EffectsVolume = new("Effects volume", "Volume des effets", "Effektlautstärke", "Volumen de efectos", "Volume effetti");
    public static readonly Words ReduceShake = new("Reduce screen shake and flashes", "Réduire les secousses et les flashs",
        "Wackeln und Blitze verringern", "Reducir temblores y destellos", "Riduci scosse e lampi");
    public static readonly Words HitBoxes = new("Show hit boxes", "Afficher les zones de contact", "Trefferzonen zeigen",
        "Mostrar zonas de impacto", "Mostra zone di contatto");
    public static readonly Words Ghosts = new("Race the ghost of your best", "Courir contre le fantôme de son record", "Gegen den Geist der Bestzeit",
        "Correr contra el fantasma de tu récord", "Sfida il fantasma del tuo record");
    public static readonly Words PadSpeed = new("Gamepad cursor speed", "Vitesse du curseur de la manette", "Cursortempo des Gamepads",
        "Velocidad del cursor del mando", "Velocità del cursore del controller");
    public static readonly Words RightStick = new("Right stick carries Kessi (drag levels)", "Le stick droit porte Kessi (niveaux à glisser)",
        "Rechter Stick trägt Kessi (Ziehlevel)", "El stick derecho lleva a Kessi (niveles de arrastre)", "La levetta destra porta Kessi (livelli a trascinamento)");
    public static readonly Words GameService = new("Game service (from the next start)", "Service de jeu (au prochain lancement)",
        "Spieldienst (ab dem nächsten Start)", "Servicio de juego (desde el próximo inicio)", "Servizio di gioco (dal prossimo avvio)");
    public static readonly Words ThisComputer = new("This computer", "Cet ordinateur", "Dieser Computer", "Este ordenador", "Questo computer");
    public static readonly Words On = new("On", "Oui", "An", "Sí", "Sì");
    public static readonly Words Off = new("Off", "Non", "Aus", "No", "No");

    /// <summary>Each language by its own name, the same in every language.</summary>
    public static readonly (string Code, string Name)[] Languages =
        [("en", "English"), ("fr", "Français"), ("de", "Deutsch"), ("es", "Español"), ("it", "Italiano")];

    /// <summary>What a pick-up does, shown beside it the first time it appears; its name comes from the table.</summary>
    public static readonly IReadOnlyDictionary<string, Words> PickupUse = new Dictionary<string, Words>
    {
        ["disbuffbig"] = new("Kessi grows: +15 000 points", "Kessi grandit : +15 000 points", "Kessi wächst: +15 000 Punkte",
            "Kessi crece: +15 000 puntos", "Kessi cresce: +15 000 punti"),
        ["buffpetit"] = new("Kessi shrinks for 10 s", "Kessi rétrécit 10 s", "Kessi schrumpft 10 s", "Kessi se encoge 10 s", "Kessi si rimpicciolisce 10 s"),
        ["bonusglisse"] = new("Kessi follows the pointer", "Kessi suit le pointeur", "Kessi folgt dem Zeiger", "Kessi sigue el puntero", "Kessi segue il puntatore"),
        ["bufftemps"] = new("A charge: Space slows time", "Une charge : Espace ralentit le temps", "Eine Ladung: Leertaste verlangsamt die Zeit",
            "Una carga: Espacio ralentiza el tiempo", "Una carica: Spazio rallenta il tempo"),
        ["buffniveau"] = new("A portal to the bonus dimension", "Un portail vers la dimension bonus", "Ein Portal in die Bonusdimension",
            "Un portal a la dimensión extra", "Un portale per la dimensione bonus"),
        // shown wherever a fragment first appears, survival included, so it must not promise a win
        ["pickup"] = new("Some levels need enough of them", "Certains niveaux en demandent assez", "Manche Level verlangen genug davon",
            "Algunos niveles piden suficientes", "Alcuni livelli ne chiedono abbastanza"),
    };

    public static readonly Words Fragment = new("Fragment", "Fragment", "Fragment", "Fragmento", "Frammento");

    /// <summary>A pick-up's name from the string table.</summary>
    public static string PickupName(string tag) => tag switch
    {
        "disbuffbig" => Traduction.croissance,
        "buffpetit" => Traduction.decroissance,
        "bonusglisse" => Traduction.glisse,
        "bufftemps" => Traduction.ralentissement,
        "buffniveau" => Traduction.dimension,
        "pickup" => Fragment.Now,
        _ => "",
    };
}
