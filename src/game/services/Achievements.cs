/*
 * Describes the achievements and leaderboards as fixed tables, with texts in five languages, and
 * finds an entry by its id. The static arrays are built once, when the Achievements class is
 * initialised, and two frozen dictionaries are then filled from them, so the arrays have to stay
 * above the dictionaries in the source. Callers look up an entry through Find or FindLeaderboard
 * and read its kind, step total or ranking order. The texts hold all languages side by side and
 * pick one only when they are turned into a string, so a language change needs no rebuilding of
 * the tables.
 */
using System.Collections.Frozen;

namespace Kessi.Game;

/// <summary>
/// Decides whether a step total means anything. Incremental entries are complete after a number of
/// steps, as with True Follower, whose 5 steps of 10,000 points make the 50,000 in its text. Unlock
/// entries are granted in one go and carry a total of 0.
/// </summary>
public enum AchievementKind { Incremental, Unlock }

/// <summary>Which end of a leaderboard is the top.</summary>
public enum ScoreOrder { HigherIsBetter, LowerIsBetter }

/// <summary>A text in the game's five languages.</summary>
public readonly record struct Localized(string En, string Fr, string De, string Es, string It)
{
    /// <summary>The text for a table code ("en", "fr", "de", "es", "it"); English for any other.</summary>
    public string In(string language) => language switch
    {
        "fr" => Fr,
        "de" => De,
        "es" => Es,
        "it" => It,
        _ => En,
    };

    /// <summary>
    /// Replaces the text a record struct would print by default, so putting a Localized into an
    /// interpolated string or a label gives plain words. The language is read again on each call:
    /// the same value gives "True Follower" under "en" and "Fidèle disciple" under "fr". Keep a
    /// Localized rather than its string where the text has to follow a later language change.
    /// </summary>
    public override string ToString() => In(Achievements.Language);
}

/// <summary>How the local game service knows an achievement: its kind, steps to complete and texts.</summary>
public sealed record AchievementInfo(string Id, AchievementKind Kind, int TotalSteps, Localized Title, Localized Description)
{
    /// <summary>
    /// Computed from Kind instead of being stored, so the two cannot disagree. Test it before
    /// working out progress as steps divided by TotalSteps, because the total is 0 for the Unlock
    /// entries in the table.
    /// </summary>
    public bool Incremental => Kind == AchievementKind.Incremental;
}

/// <summary>
/// Order sets the direction in which Beats compares, and the comparison is strict, so an equal
/// score is no improvement. On the deaths board 9 beats a best of 12, while 12 against 12 does not;
/// on the progress board 40 beats 35. Beats has no notion of a missing best: with 0 passed in its
/// place, no count of deaths could win on the lower-is-better board, so a caller has to deal with a
/// first score before asking. Percent plays no part in the comparison.
/// </summary>
public sealed record LeaderboardInfo(string Id, ScoreOrder Order, bool Percent, Localized Title, Localized Description)
{
    /// <summary>True when <paramref name="score"/> beats <paramref name="best"/> on this board.</summary>
    public bool Beats(long score, long best) => Order == ScoreOrder.HigherIsBetter ? score > best : score < best;
}

/// <summary>
/// The achievements and leaderboards the game reports to, as the game service is configured.
/// Step counts follow what the end-of-run bookkeeping sends:
/// score steps are 10 000 shown points; run steps are one run end (deaths and finishes);
/// shard steps are one shard; distance steps are 100 distance while the lifetime distance is
/// small and then only long runs add any, so every tier sits inside the first hundred;
/// time steps are ten seconds of play.
/// </summary>
public static class Achievements
{
    /// <summary>The language of the texts: the filled table's code, English before any is filled.</summary>
    public static string Language => string.IsNullOrEmpty(Traduction.langage) ? "en" : Traduction.LanguageOf(Traduction.langage);

    /// <summary>
    /// Builds an entry that fills up step by step. The total has to be given in the unit the
    /// reporting code sends, not in the unit the player reads, so total and description must be
    /// changed together. For play time, 12 steps of ten seconds are the 2 minutes of A Bumpy Start,
    /// 180 steps are 30 minutes and 720 steps are 2 hours. Nothing here checks that the number and
    /// the five texts agree.
    /// </summary>
    static AchievementInfo Steps(string id, int total, Localized title, Localized description) =>
        new(id, AchievementKind.Incremental, total, title, description);

    /// <summary>
    /// Builds an entry that is earned all at once, with 0 as its step total. A threshold named in
    /// such a description, like the 20 finished levels of Traveller, stands in this table only as
    /// text. The code that unlocks the entry has to do the counting and choose the moment, and
    /// changing the words here does not move that threshold.
    /// </summary>
    static AchievementInfo Unlock(string id, Localized title, Localized description) =>
        new(id, AchievementKind.Unlock, 0, title, description);

    /// <summary>Every achievement, in the order of <see cref="GPGSIds.Achievements"/>.</summary>
    public static readonly AchievementInfo[] All =
    [
        Steps(GPGSIds.achievement_true_follower, 5,
            new("True Follower", "Fidèle disciple", "Treuer Gefolgsmann", "Seguidor fiel", "Seguace fedele"),
            new("Score 50,000 points over all your runs.",
                "Marquez 50\u00A0000 points au total de vos parties.",
                "Erziele in all deinen Läufen 50.000 Punkte.",
                "Consigue 50.000 puntos sumando todas tus partidas.",
                "Totalizza 50.000 punti in tutte le tue partite.")),
        Steps(GPGSIds.achievement_true_challenger, 50,
            new("True Challenger", "Vrai challenger", "Wahrer Herausforderer", "Auténtico aspirante", "Vero sfidante"),
            new("Score 500,000 points over all your runs.",
                "Marquez 500\u00A0000 points au total de vos parties.",
                "Erziele in all deinen Läufen 500.000 Punkte.",
                "Consigue 500.000 puntos sumando todas tus partidas.",
                "Totalizza 500.000 punti in tutte le tue partite.")),
        Steps(GPGSIds.achievement_true_leader, 250,
            new("True Leader", "Vrai meneur", "Wahrer Anführer", "Auténtico líder", "Vero condottiero"),
            new("Score 2,500,000 points over all your runs.",
                "Marquez 2\u00A0500\u00A0000 points au total de vos parties.",
                "Erziele in all deinen Läufen 2.500.000 Punkte.",
                "Consigue 2.500.000 puntos sumando todas tus partidas.",
                "Totalizza 2.500.000 punti in tutte le tue partite.")),

        Steps(GPGSIds.achievement_grim_reaper, 10,
            new("Grim Reaper", "La Faucheuse", "Sensenmann", "La Parca", "Il Mietitore"),
            new("End 10 runs, by a crash or at the finish line.",
                "Terminez 10 parties, par un crash ou à l'arrivée.",
                "Beende 10 Läufe, ob mit Absturz oder im Ziel.",
                "Termina 10 partidas, con un choque o en la meta.",
                "Concludi 10 partite, con uno schianto o al traguardo.")),
        Steps(GPGSIds.achievement_the_grim_reaper_strikes_back, 50,
            new("The Reaper Returns", "Le retour de la Faucheuse", "Der Sensenmann kehrt zurück", "La Parca contraataca", "Il ritorno del Mietitore"),
            new("End 50 runs, by a crash or at the finish line.",
                "Terminez 50 parties, par un crash ou à l'arrivée.",
                "Beende 50 Läufe, ob mit Absturz oder im Ziel.",
                "Termina 50 partidas, con un choque o en la meta.",
                "Concludi 50 partite, con uno schianto o al traguardo.")),
        Steps(GPGSIds.achievement_reaped, 200,
            new("Reaped", "Fauché", "Niedergemäht", "Segado", "Falciato"),
            new("End 200 runs, by a crash or at the finish line.",
                "Terminez 200 parties, par un crash ou à l'arrivée.",
                "Beende 200 Läufe, ob mit Absturz oder im Ziel.",
                "Termina 200 partidas, con un choque o en la meta.",
                "Concludi 200 partite, con uno schianto o al traguardo.")),

        Steps(GPGSIds.achievement_on_the_golden_road, 100,
            new("On the Golden Road", "Sur la route dorée", "Auf goldenem Weg", "En el camino dorado", "Sulla strada dorata"),
            new("Earn 100 solar shards.",
                "Gagnez 100 éclats solaires.",
                "Verdiene 100 Sonneneruptionen.",
                "Gana 100 esquirlas solares.",
                "Guadagna 100 schegge solari.")),
        Steps(GPGSIds.achievement_uncle_scrooges_killer, 1000,
            new("Hoard Breaker", "Briseur de trésors", "Schatzbrecher", "Rompetesoros", "Spaccatesori"),
            new("Earn 1,000 solar shards.",
                "Gagnez 1\u00A0000 éclats solaires.",
                "Verdiene 1.000 Sonneneruptionen.",
                "Gana 1.000 esquirlas solares.",
                "Guadagna 1.000 schegge solari.")),
        Steps(GPGSIds.achievement_were_gonna_be_rich, 10000,
            new("We're Going to Be Rich!", "On va être riches !", "Wir werden reich!", "¡Vamos a ser ricos!", "Diventeremo ricchi!"),
            new("Earn 10,000 solar shards.",
                "Gagnez 10\u00A0000 éclats solaires.",
                "Verdiene 10.000 Sonneneruptionen.",
                "Gana 10.000 esquirlas solares.",
                "Guadagna 10.000 schegge solari.")),

        Steps(GPGSIds.achievement_time_traveler, 10,
            new("Time Traveller", "Voyageur du temps", "Zeitreisender", "Viajero del tiempo", "Viaggiatore del tempo"),
            new("Cover your first stretch of space.",
                "Parcourez votre premier bout d'espace.",
                "Leg deine erste Strecke im All zurück.",
                "Recorre tu primer tramo de espacio.",
                "Percorri il tuo primo tratto di spazio.")),
        Steps(GPGSIds.achievement_marathon_winner, 30,
            new("Marathon Winner", "Vainqueur du marathon", "Marathonsieger", "Ganador del maratón", "Vincitore della maratona"),
            new("Cover a long way through space.",
                "Parcourez un long chemin dans l'espace.",
                "Leg einen langen Weg durchs All zurück.",
                "Recorre un largo camino por el espacio.",
                "Percorri un lungo cammino nello spazio.")),
        Steps(GPGSIds.achievement_spacewalk_master, 60,
            new("Spacewalk Master", "Maître de la sortie spatiale", "Meister des Weltraumspaziergangs", "Maestro del paseo espacial", "Maestro della passeggiata spaziale"),
            new("Cross the widest reaches of space.",
                "Traversez les plus vastes étendues de l'espace.",
                "Durchquere die weitesten Weiten des Alls.",
                "Cruza las mayores extensiones del espacio.",
                "Attraversa le più vaste distese dello spazio.")),

        Steps(GPGSIds.achievement_a_complicated_beginning, 12,
            new("A Bumpy Start", "Des débuts difficiles", "Ein holpriger Anfang", "Un comienzo complicado", "Un inizio complicato"),
            new("Play for 2 minutes in total.",
                "Jouez 2 minutes au total.",
                "Spiele insgesamt 2 Minuten.",
                "Juega 2 minutos en total.",
                "Gioca 2 minuti in totale.")),
        Steps(GPGSIds.achievement_time_is_fleeting, 180,
            new("Time Is Fleeting", "Le temps file", "Die Zeit verfliegt", "El tiempo vuela", "Il tempo vola"),
            new("Play for 30 minutes in total.",
                "Jouez 30 minutes au total.",
                "Spiele insgesamt 30 Minuten.",
                "Juega 30 minutos en total.",
                "Gioca 30 minuti in totale.")),
        Steps(GPGSIds.achievement_times_up, 720,
            new("Time's Up", "C'est l'heure", "Die Zeit ist um", "Se acabó el tiempo", "Tempo scaduto"),
            new("Play for 2 hours in total.",
                "Jouez 2 heures au total.",
                "Spiele insgesamt 2 Stunden.",
                "Juega 2 horas en total.",
                "Gioca 2 ore in totale.")),

        Unlock(GPGSIds.achievement_follower,
            new("Follower", "Disciple", "Gefolgsmann", "Seguidor", "Seguace"),
            new("Complete a third of the adventure (acts 1 to 3).",
                "Terminez un tiers de l'aventure (actes 1 à 3).",
                "Schließe ein Drittel des Abenteuers ab (Akte 1 bis 3).",
                "Completa un tercio de la aventura (actos 1 a 3).",
                "Completa un terzo dell'avventura (atti da 1 a 3).")),
        Unlock(GPGSIds.achievement_challenger,
            new("Challenger", "Challenger", "Herausforderer", "Aspirante", "Sfidante"),
            new("Complete two thirds of the adventure (acts 1 to 3).",
                "Terminez deux tiers de l'aventure (actes 1 à 3).",
                "Schließe zwei Drittel des Abenteuers ab (Akte 1 bis 3).",
                "Completa dos tercios de la aventura (actos 1 a 3).",
                "Completa due terzi dell'avventura (atti da 1 a 3).")),
        Unlock(GPGSIds.achievement_leader,
            new("Leader", "Meneur", "Anführer", "Líder", "Condottiero"),
            new("Complete the whole adventure (acts 1 to 3).",
                "Terminez toute l'aventure (actes 1 à 3).",
                "Schließe das ganze Abenteuer ab (Akte 1 bis 3).",
                "Completa toda la aventura (actos 1 a 3).",
                "Completa l'intera avventura (atti da 1 a 3).")),

        Unlock(GPGSIds.achievement_traveler,
            new("Traveller", "Voyageur", "Reisender", "Viajero", "Viaggiatore"),
            new("Finish adventure levels 20 times.",
                "Réussissez 20 fois un niveau de l'aventure.",
                "Schaffe 20-mal ein Abenteuerlevel.",
                "Supera 20 veces un nivel de la aventura.",
                "Supera 20 volte un livello dell'avventura.")),
        Unlock(GPGSIds.achievement_marathon_runner,
            new("Marathon Runner", "Marathonien", "Marathonläufer", "Maratoniano", "Maratoneta"),
            new("Finish adventure levels 100 times.",
                "Réussissez 100 fois un niveau de l'aventure.",
                "Schaffe 100-mal ein Abenteuerlevel.",
                "Supera 100 veces un nivel de la aventura.",
                "Supera 100 volte un livello dell'avventura.")),
        Unlock(GPGSIds.achievement_spacewalker,
            new("Spacewalker", "Marcheur de l'espace", "Weltraumwanderer", "Caminante espacial", "Camminatore spaziale"),
            new("Finish adventure levels 250 times.",
                "Réussissez 250 fois un niveau de l'aventure.",
                "Schaffe 250-mal ein Abenteuerlevel.",
                "Supera 250 veces un nivel de la aventura.",
                "Supera 250 volte un livello dell'avventura.")),
    ];

    /// <summary>
    /// Lists the boards with their ranking direction: progress counts upwards, deaths count
    /// downwards. A board added here becomes available to FindLeaderboard without further work,
    /// provided its id differs from the others, since the id is its key. The lookup table takes its
    /// entries from this array once, so putting another entry into an array slot at run time would
    /// not reach it.
    /// </summary>
    public static readonly LeaderboardInfo[] Leaderboards =
    [
        new(GPGSIds.leaderboard_game_progress, ScoreOrder.HigherIsBetter, Percent: true,
            new("Adventure Progress", "Progression de l'aventure", "Abenteuerfortschritt", "Progreso de la aventura", "Progressi dell'avventura"),
            new("Share of acts 1 to 3 completed.",
                "Part des actes 1 à 3 terminée.",
                "Abgeschlossener Anteil der Akte 1 bis 3.",
                "Parte completada de los actos 1 a 3.",
                "Parte completata degli atti da 1 a 3.")),
        new(GPGSIds.leaderboard_deaths_to_complete_the_adventure, ScoreOrder.LowerIsBetter, Percent: false,
            new("Deaths to Complete the Adventure", "Morts pour finir l'aventure", "Tode bis zum Ende des Abenteuers", "Muertes para completar la aventura", "Morti per completare l'avventura"),
            new("Fewest deaths on new levels to finish acts 1 to 3.",
                "Le moins de morts sur les nouveaux niveaux pour finir les actes 1 à 3.",
                "Möglichst wenige Tode auf neuen Levels bis zum Ende der Akte 1 bis 3.",
                "Las menos muertes en niveles nuevos para terminar los actos 1 a 3.",
                "Meno morti possibili nei nuovi livelli per finire gli atti da 1 a 3.")),
    ];

    // fixed tables, frozen: a game booting beside another never refills them under its reads
    static readonly FrozenDictionary<string, AchievementInfo> byId = All.ToFrozenDictionary(a => a.Id, StringComparer.Ordinal);
    /// <summary>
    /// Must stay below Leaderboards, because static field initialisers run in the order they are
    /// written and the array would still be null if this one ran first. The same holds for the
    /// achievement table above and its array. Ordinal comparison makes the ids match character for
    /// character, whatever the culture of the device.
    /// </summary>
    static readonly FrozenDictionary<string, LeaderboardInfo> boardById = Leaderboards.ToFrozenDictionary(b => b.Id, StringComparer.Ordinal);

    /// <summary>
    /// Gives null for an id that is not in the achievement table, so callers need a branch for that
    /// case. Upper and lower case count as different. A null id is not treated as unknown: the
    /// dictionary throws on it.
    /// </summary>
    public static AchievementInfo? Find(string id) => byId.GetValueOrDefault(id);
    /// <summary>
    /// Searches the boards only and does not fall back to the achievements, which have their own
    /// table. An unknown id gives null here too, so check the result before calling Beats on it.
    /// </summary>
    public static LeaderboardInfo? FindLeaderboard(string id) => boardById.GetValueOrDefault(id);
}
