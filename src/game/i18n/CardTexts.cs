/*
 * Holds the wording for a level's card, attempts and practice, and builds the texts that carry a
 * number. Fixed texts are kept as Words with all five languages, leaving the choice of language to
 * whoever reads them; the methods choose at the call through Now and return a plain string. Such a
 * string does not follow a later change of language, so it has to be asked for again. Best joins
 * the pieces, taking its figure from Percent, N or Seconds according to the record and the goal.
 */
using System.Globalization;

namespace Kessi.Game;

/// <summary>The texts of a level's card, its attempts and its practice, in the five languages.</summary>
public static class CardTexts
{
    /// <summary>
    /// The order of languages is English, French, German, Spanish, Italian, here and in every Words
    /// below; two texts swapped would still compile and show in the wrong language.
    /// </summary>
    public static readonly Words Play = new("Play", "Jouer", "Spielen", "Jugar", "Gioca");
    public static readonly Words WatchReplay = new("Watch replay", "Revoir la partie", "Replay ansehen", "Ver repetición", "Rivedi la partita");
    public static readonly Words WatchBest = new("Watch best", "Revoir le record", "Bestzeit ansehen", "Ver el récord", "Rivedi il record");
    public static readonly Words Practice = new("Practice", "Entraînement", "Training", "Práctica", "Allenamento");
    public static readonly Words Back = new("Back", "Retour", "Zurück", "Volver", "Indietro");
    public static readonly Words Restart = new("Restart", "Recommencer", "Neustart", "Reiniciar", "Ricomincia");
    public static readonly Words Skip = new("Skip", "Passer", "Überspringen", "Saltar", "Salta");
    public static readonly Words Won = new("Won", "Gagné", "Geschafft", "Superado", "Superato");
    public static readonly Words NotPlayed = new("Not played yet", "Pas encore joué", "Noch nicht gespielt", "Aún sin jugar", "Non ancora giocato");
    public static readonly Words ReachEnd = new("Reach the end", "Atteindre la fin", "Erreiche das Ziel", "Llega al final", "Raggiungi la fine");
    public static readonly Words Survive = new("Survive until the countdown ends", "Survivre jusqu'à la fin du compte à rebours",
        "Überlebe, bis der Countdown endet", "Sobrevive hasta el final de la cuenta atrás", "Sopravvivi fino alla fine del conto alla rovescia");
    public static readonly Words Checkpoint = new("Checkpoint", "Point de passage", "Checkpoint", "Punto de control", "Checkpoint");
    public static readonly Words PracticeDone = new("Practice complete", "Entraînement terminé", "Training geschafft", "Práctica completada", "Allenamento completato");
    public static readonly Words NoRecord = new("Practice counts for nothing: no record, no shards", "L'entraînement ne compte pas : ni record, ni fragments",
        "Training zählt nicht: kein Rekord, keine Splitter", "La práctica no cuenta: ni récord ni fragmentos", "L'allenamento non conta: niente record né frammenti");

    /// <summary>
    /// Groups the digits for the current language, not for the text it is put into. All five texts
    /// of a call get the same figure, which is right because only the current language's text is
    /// kept.
    /// </summary>
    static string N(int n) => Numbers.Grouped(n, Traduction.langage);

    public static string Attempt(int n) => new Words($"Attempt {N(n)}", $"Essai {N(n)}", $"Versuch {N(n)}", $"Intento {N(n)}", $"Tentativo {N(n)}").Now;
    /// <summary>
    /// The French text has a space before its colon and the others have none; keep this when
    /// editing.
    /// </summary>
    public static string Attempts(int n) => new Words($"Attempts: {N(n)}", $"Essais : {N(n)}", $"Versuche: {N(n)}", $"Intentos: {N(n)}", $"Tentativi: {N(n)}").Now;
    public static string Deaths(int n) => new Words($"Deaths: {N(n)}", $"Morts : {N(n)}", $"Tode: {N(n)}", $"Muertes: {N(n)}", $"Morti: {N(n)}").Now;
    public static string Gather(int n) => new Words($"Gather {N(n)} fragments", $"Récolter {N(n)} fragments", $"Sammle {N(n)} Fragmente",
        $"Reúne {N(n)} fragmentos", $"Raccogli {N(n)} frammenti").Now;
    public static string ScoreAtLeast(int n) => new Words($"Score {N(n)}", $"Marquer {N(n)}", $"Erziele {N(n)}", $"Consigue {N(n)}", $"Totalizza {N(n)}").Now;
    /// <summary>
    /// From 100 up, only the last two digits are shown, without a leading zero: "101" gives "Level
    /// 1" and "325" gives "Level 25". A smaller number, or a name that is not all digits such as
    /// "custom-3", is shown as it stands.
    /// </summary>
    public static string Level(string scene)
    {
        // numbered as its button and the locked page's pop-up number it, within its act
        var n = int.TryParse(scene, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v) && v >= 100
            ? (v % 100).ToString(System.Globalization.CultureInfo.InvariantCulture) : scene;
        return new Words($"Level {n}", $"Niveau {n}", $"Level {n}", $"Nivel {n}", $"Livello {n}").Now;
    }

    /// <summary>"Best: 73 %" for a level not won; for a won one its best fragments, score or time.</summary>
    public static string Best(LevelRecord r, LevelGoal goal)
    {
        // Winning is tested before the goal, so an unwon level shows its percent even when it asks
        // for fragments or a score. Once won, any goal other than those two falls through to the
        // time.
        string what;
        if (!r.Won) what = Percent(r.Percent);
        else if (goal.Kind == GoalKind.Fragments) what = new Words($"{N(r.BestFragments)} fragments", $"{N(r.BestFragments)} fragments",
            $"{N(r.BestFragments)} Fragmente", $"{N(r.BestFragments)} fragmentos", $"{N(r.BestFragments)} frammenti").Now;
        else if (goal.Kind == GoalKind.Score) what = N(r.BestScore);
        else what = Seconds(r.BestTime);
        return UiTexts.Best.Now + ": " + what;
    }

    /// <summary>A percent as the languages write it, with a space before the sign.</summary>
    public static string Percent(int p) => p.ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Gives seconds only, with no minutes: 72.34 becomes "72.3 s" in English and "72,3 s" in
    /// French.
    /// </summary>
    public static string Seconds(float s)
    {
        // Formatted with the invariant culture so that the separator is surely a point, which the
        // replacement below looks for; the system's own culture might already have written a
        // comma.
        var t = s.ToString("0.0", CultureInfo.InvariantCulture);
        // a decimal comma everywhere but in English
        return (Traduction.langage is "fr" or "de" or "es" or "it" ? t.Replace('.', ',') : t) + " s";
    }
}
