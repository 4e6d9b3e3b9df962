namespace Kessi.Game;

/// <summary>The statistics panel's export and import: button captions, dialog titles and results ({0} a path, {1} a reason).</summary>
public static class ProgressTexts
{
    public static readonly Words Export = new("Export", "Exporter", "Export", "Exportar", "Esporta");
    public static readonly Words Import = new("Import", "Importer", "Import", "Importar", "Importa");
    public static readonly Words ExportTitle = new("Export the progress", "Exporter la progression", "Fortschritt exportieren",
        "Exportar el progreso", "Esporta i progressi");
    public static readonly Words ImportTitle = new("Import a progress file", "Importer une progression", "Fortschritt importieren",
        "Importar un progreso", "Importa i progressi");
    public static readonly Words Exported = new("Progress exported to {0}", "Progression exportée dans {0}",
        "Fortschritt exportiert nach {0}", "Progreso exportado a {0}", "Progressi esportati in {0}");
    public static readonly Words ExportFailed = new("Could not write {0}: {1}", "Impossible d'écrire {0} : {1}",
        "{0} konnte nicht geschrieben werden: {1}", "No se pudo escribir {0}: {1}", "Impossibile scrivere {0}: {1}");
    public static readonly Words Imported = new("Progress imported from {0}", "Progression importée depuis {0}",
        "Fortschritt importiert aus {0}", "Progreso importado de {0}", "Progressi importati da {0}");
    public static readonly Words Refused = new("Import refused, nothing changed: {1}", "Import refusé, rien n'a changé : {1}",
        "Import abgelehnt, nichts geändert: {1}", "Importación rechazada, nada ha cambiado: {1}", "Importazione rifiutata, nulla è cambiato: {1}");
}
