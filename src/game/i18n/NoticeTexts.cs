/*
 * Turns a progress notice into a sentence for the player by two lookups: a language code picks a
 * table, and the notice's numeric value picks the line in it. The one-argument Get only settles
 * which code to use, then hands over to the two-argument Get, which does the lookup. The enum and
 * the tables are tied by position alone, so they have to change together.
 */
namespace Kessi.Game;

/// <summary>What the game tells the player about their saved progress.</summary>
public enum Notice { SaveFailed, DamagedBackupUsed, MissingBackupUsed, DamagedDefaultsUsed }

/// <summary>The texts of the progress notices in the five languages, chosen like the other tables.</summary>
public static class NoticeTexts
{
    /// <summary>
    /// Each array follows the declaration order of Notice, since the enum value is the index:
    /// DamagedBackupUsed is 1 and so reads the second string. Reordering the enum or one array
    /// shows the wrong text without an error, and a new member needs a string at the same place in
    /// all five arrays.
    /// </summary>
    static readonly Dictionary<string, string[]> Tables = new()
    {
        ["en"] =
        [
            "Your progress could not be saved. The game will try again after the next run.",
            "Your settings file was damaged; the backup was used.",
            "Your settings file was missing; the backup was used.",
            "Your settings file was damaged and no good backup was found; some progress was reset.",
        ],
        ["fr"] =
        [
            "Votre progression n’a pas pu être enregistrée. Le jeu réessaiera après la prochaine partie.",
            "Votre fichier de réglages était endommagé ; la copie de secours a été utilisée.",
            "Votre fichier de réglages était introuvable ; la copie de secours a été utilisée.",
            "Votre fichier de réglages était endommagé et aucune copie de secours n’était valable ; une partie de la progression a été remise à zéro.",
        ],
        ["de"] =
        [
            "Dein Fortschritt konnte nicht gespeichert werden. Das Spiel versucht es nach der nächsten Runde erneut.",
            "Deine Einstellungsdatei war beschädigt; die Sicherungskopie wurde verwendet.",
            "Deine Einstellungsdatei fehlte; die Sicherungskopie wurde verwendet.",
            "Deine Einstellungsdatei war beschädigt und keine Sicherungskopie war brauchbar; ein Teil des Fortschritts wurde zurückgesetzt.",
        ],
        ["es"] =
        [
            "No se ha podido guardar tu progreso. El juego lo volverá a intentar tras la próxima partida.",
            "Tu archivo de ajustes estaba dañado; se ha usado la copia de seguridad.",
            "Faltaba tu archivo de ajustes; se ha usado la copia de seguridad.",
            "Tu archivo de ajustes estaba dañado y no había ninguna copia de seguridad válida; parte del progreso se ha reiniciado.",
        ],
        ["it"] =
        [
            "Non è stato possibile salvare i tuoi progressi. Il gioco riproverà dopo la prossima partita.",
            "Il tuo file delle impostazioni era danneggiato; è stata usata la copia di riserva.",
            "Il tuo file delle impostazioni mancava; è stata usata la copia di riserva.",
            "Il tuo file delle impostazioni era danneggiato e non c’era una copia di riserva valida; parte dei progressi è stata azzerata.",
        ],
    };

    /// <summary>The text of <paramref name="notice"/> in the language of the filled table (English before any).</summary>
    public static string Get(Notice notice) => Get(notice, Traduction.langage.Length > 0 ? Traduction.langage : "en");

    /// <summary>
    /// LanguageOf must return one of the five keys, or the dictionary throws KeyNotFoundException;
    /// a notice value beyond the array throws IndexOutOfRangeException.
    /// </summary>
    public static string Get(Notice notice, string code) => Tables[Traduction.LanguageOf(code)][(int)notice];
}
