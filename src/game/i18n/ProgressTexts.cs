/*
 * Words the outcome of exporting or importing progress, from the buttons to the reason a file was
 * turned down. The messages are templates, to be filled after Now has picked the language. For a
 * refused import, Reason turns an ImportProblem into a finished sentence in the current language,
 * which fits slot {1} of Refused. Inside Reason, {0} is the field at fault, used by the
 * Refusal.Field text alone; the other texts ignore it. A kind without a text of its own is
 * reported as an incomplete or damaged file.
 */
namespace Kessi.Game;

/// <summary>The statistics panel's export and import: button captions, dialog titles and results ({0} a path, {1} a reason).</summary>
public static class ProgressTexts
{
    /// <summary>
    /// German has the noun here, while EditorTexts.Export has the verb Exportieren, so sharing one
    /// field between the two screens would change a caption. The same goes for Import.
    /// </summary>
    public static readonly Words Export = new("Export", "Exporter", "Export", "Exportar", "Esporta");
    public static readonly Words Import = new("Import", "Importer", "Import", "Importar", "Importa");
    public static readonly Words ExportTitle = new("Export the progress", "Exporter la progression", "Fortschritt exportieren",
        "Exportar el progreso", "Esporta i progressi");
    public static readonly Words ImportTitle = new("Import a progress file", "Importer une progression", "Fortschritt importieren",
        "Importar un progreso", "Importa i progressi");
    public static readonly Words Exported = new("Progress exported to {0}", "Progression exportée dans {0}",
        "Fortschritt exportiert nach {0}", "Progreso exportado a {0}", "Progressi esportati in {0}");
    /// <summary>
    /// Needs both slots, the path first and the reason second. No full stop follows {1}, so the end
    /// of the sentence is whatever the reason ends with.
    /// </summary>
    public static readonly Words ExportFailed = new("Could not write {0}: {1}", "Impossible d'écrire {0} : {1}",
        "{0} konnte nicht geschrieben werden: {1}", "No se pudo escribir {0}: {1}", "Impossibile scrivere {0}: {1}");
    public static readonly Words Imported = new("Progress imported from {0}", "Progression importée depuis {0}",
        "Fortschritt importiert aus {0}", "Progreso importado de {0}", "Progressi importati da {0}");
    /// <summary>
    /// Has no {0}, yet the reason keeps slot {1} as in ExportFailed, so it stays the second
    /// argument. With string.Format, a lone argument would throw a FormatException, because index 1
    /// would have no value.
    /// </summary>
    public static readonly Words ImportNotKept = new("Could not save the imported progress, nothing changed: {1}",
        "Impossible d'enregistrer la progression importée, rien n'a changé : {1}",
        "Der importierte Fortschritt konnte nicht gespeichert werden, nichts geändert: {1}",
        "No se pudo guardar el progreso importado, nada ha cambiado: {1}",
        "Impossibile salvare i progressi importati, nulla è cambiato: {1}");
    /// <summary>
    /// Numbered like ImportNotKept, with the reason in slot {1}. The sentences of Reason start in
    /// lower case and bring their own full stop, so they read on after the colon: for a field
    /// called score, "Import refused, nothing changed: the value of score is not possible."
    /// </summary>
    public static readonly Words Refused = new("Import refused, nothing changed: {1}", "Import refusé, rien n'a changé : {1}",
        "Import abgelehnt, nichts geändert: {1}", "Importación rechazada, nada ha cambiado: {1}", "Importazione rifiutata, nulla è cambiato: {1}");

    /// <summary>Why an import was refused, as a player is told it ({0} the field at fault).</summary>
    public static string Reason(ImportProblem p) => string.Format(System.Globalization.CultureInfo.CurrentCulture, (p.Kind switch
    {
        Refusal.Unreadable => new Words("the file cannot be read.", "le fichier ne peut pas être lu.", "die Datei kann nicht gelesen werden.",
            "no se puede leer el archivo.", "il file non può essere letto."),
        Refusal.TooLarge => new Words("the file is far too large to be a progress file.", "le fichier est bien trop gros pour une progression.",
            "die Datei ist viel zu groß für einen Fortschritt.", "el archivo es demasiado grande para un progreso.", "il file è troppo grande per dei progressi."),
        Refusal.Foreign => new Words("this is not a Kessi progress file.", "ce n'est pas une progression de Kessi.", "das ist kein Kessi-Fortschritt.",
            "no es un progreso de Kessi.", "non è un file di progressi di Kessi."),
        Refusal.Version => new Words("the file comes from another version of the game.", "le fichier vient d'une autre version du jeu.",
            "die Datei stammt aus einer anderen Version des Spiels.", "el archivo es de otra versión del juego.", "il file viene da un'altra versione del gioco."),
        Refusal.Field => new Words("the value of {0} is not possible.", "la valeur de {0} est impossible.", "der Wert von {0} ist nicht möglich.",
            "el valor de {0} no es posible.", "il valore di {0} non è possibile."),
        Refusal.Checksum => new Words("the file was changed or damaged.", "le fichier a été modifié ou abîmé.", "die Datei wurde verändert oder ist beschädigt.",
            "el archivo fue modificado o está dañado.", "il file è stato modificato o danneggiato."),
        _ => new Words("the file is incomplete or damaged.", "le fichier est incomplet ou abîmé.", "die Datei ist unvollständig oder beschädigt.",
            "el archivo está incompleto o dañado.", "il file è incompleto o danneggiato."),
    }).Now, p.Field);
}
