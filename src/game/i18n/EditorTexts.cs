/*
 * Holds the wording of the level editor and of the list of custom levels, each text as a Words
 * whose five versions are passed in the order English, French, German, Spanish, Italian. Only the
 * position tells the languages apart, so two swapped strings would still compile. Fixed captions
 * are built once as static fields and read in the current language through Now; Problems does that
 * step itself because its text depends on a number.
 */
namespace Kessi.Game;

/// <summary>The level editor's texts, in the five languages.</summary>
public static class EditorTexts
{
    public static readonly Words Title = new("Level editor", "Éditeur de niveaux", "Level-Editor", "Editor de niveles", "Editor di livelli");
    public static readonly Words Line = new("Line", "Ligne", "Zeile", "Línea", "Riga");
    public static readonly Words Selected = new("selected", "sélectionnés", "ausgewählt", "seleccionados", "selezionati");
    public static readonly Words Figures = new("Figures: length, rocks, narrowest gap", "Chiffres : durée, rochers, passage le plus étroit",
        "Kennzahlen: Dauer, Felsen, engste Lücke", "Cifras: duración, rocas, paso más estrecho", "Cifre: durata, rocce, passaggio più stretto");
    public static readonly Words Sound = new("No problems: the level can be played", "Aucun problème : le niveau est jouable",
        "Keine Probleme: das Level ist spielbar", "Sin problemas: el nivel se puede jugar", "Nessun problema: il livello è giocabile");
    public static readonly Words Prove = new("Bot proof", "Preuve du robot", "Bot-Beweis", "Prueba del bot", "Prova del bot");
    public static readonly Words Won = new("won", "gagnés", "gewonnen", "ganados", "vinti");
    public static readonly Words Closest = new("closest call", "plus proche frôlement", "knappste Stelle", "roce más cercano", "sfioro più vicino");
    public static readonly Words Custom = new("Custom levels", "Niveaux perso", "Eigene Level", "Niveles propios", "Livelli personali");
    public static readonly Words Edit = new("Edit", "Modifier", "Bearbeiten", "Editar", "Modifica");
    public static readonly Words Create = new("Create", "Créer", "Erstellen", "Crear", "Crea");
    public static readonly Words Import = new("Import", "Importer", "Importieren", "Importar", "Importa");
    /// <summary>
    /// Quotes the caption of Create in all five languages (Créer, Erstellen, Crear, Crea), so a
    /// change to that caption has to be made here too.
    /// </summary>
    public static readonly Words NoneYet = new("No level of your own yet: Create makes one", "Aucun niveau perso : Créer en fait un",
        "Noch kein eigenes Level: Erstellen macht eins", "Aún no hay niveles propios: Crear hace uno", "Nessun livello personale: Crea ne fa uno");
    /// <summary>
    /// Puts n into all five versions and returns the current one as a plain string, so it must be
    /// asked for again after a change of language. The number follows the label, which avoids
    /// plural forms: 1 gives "problems: 1". Zero has no case of its own and gives "problems: 0";
    /// the text for a level without problems is Sound.
    /// </summary>
    public static string Problems(int n) => new Words($"problems: {n}", $"problèmes : {n}", $"Probleme: {n}", $"problemas: {n}", $"problemi: {n}").Now;
    public static readonly Words OwnRecord = new("Your level: only its own record counts", "Votre niveau : seul son record compte",
        "Dein Level: nur sein eigener Rekord zählt", "Tu nivel: solo cuenta su propio récord", "Il tuo livello: conta solo il suo record");
    public static readonly Words Export = new("Export", "Exporter", "Exportieren", "Exportar", "Esporta");
    public static readonly Words Grid = new("Grid", "Grille", "Raster", "Cuadrícula", "Griglia");
    /// <summary>
    /// French, Spanish and Italian use the feminine form, which agrees with their words for Grid;
    /// beside a masculine noun it would be wrong.
    /// </summary>
    public static readonly Words Off = new("off", "désactivée", "aus", "desactivada", "disattivata");
}
