using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// A level's card on the level select, opened by its button: its name, what wins it, its best and
/// attempts, and Play, Practice and Back. A pop-up like the others: the keyboard and the back key stay on it.
/// </summary>
public sealed class LevelCard : Behaviour
{
    public GameObject? root;
    public Text? titre, objectif, record, essais;
    /// <summary>"Watch best": shown when the level has a kept best attempt.</summary>
    public GameObject? regarderButton;
    /// <summary>The level the card is open on, or null while it is closed.</summary>
    public string? Level { get; private set; }

    /// <summary>Opens the card on <paramref name="level"/>.</summary>
    public void Open(string level)
    {
        Level = level;
        var data = Levels.LevelCatalog.Get(level);
        var goal = LevelGoals.For(level);
        var r = LevelRecords.Of(level);
        string? name = data?.Title == null ? null : NomNiveau.Title(data.Title);
        // a title's second line (a goal said in words) is the card's goal line's to say
        if (name != null) name = name.Split('\n')[0].TrimEnd('\r');
        if (titre != null) titre.Value = name == null ? CardTexts.Level(level) : CardTexts.Level(level) + "  " + name;
        if (objectif != null)
            objectif.Value = goal.Kind switch
            {
                GoalKind.Fragments => CardTexts.Gather(goal.Minimum),
                GoalKind.Score => CardTexts.ScoreAtLeast(goal.Minimum),
                _ => data?.Control == Levels.LevelControl.Meteor ? CardTexts.Survive.Now : CardTexts.ReachEnd.Now,
            };
        if (record != null)
            record.Value = r.Attempts == 0 ? CardTexts.NotPlayed.Now
                : (r.Won ? CardTexts.Won.Now + "  ·  " : "") + CardTexts.Best(r, goal);
        if (essais != null) essais.Value = CardTexts.Attempts(r.Attempts) + "  ·  " + CardTexts.Deaths(r.Deaths);
        regarderButton?.SetActive(BestFile(level) is string best && File.Exists(best));
        root?.SetActive(true);
    }

    /// <summary>Play: the level as a real attempt (the first level of act I through its intro).</summary>
    public void jouer() => Start(practice: false);

    /// <summary>Practice: the same level with checkpoints, counted for nothing.</summary>
    public void entrainement() => Start(practice: true);

    static string? BestFile(string level) =>
        GameApp.Options.DataDir.Length > 0 && Replays.ReplayStore.IsKey(level) ? Replays.ReplayStore.PathOf(GameApp.Options.DataDir, level, best: true) : null;

    /// <summary>Watch best: the level's best attempt, shown again in the window.</summary>
    public void regarder()
    {
        if (Level == null || BestFile(Level) is not string file) return;
        var best = Replays.ReplayStore.TryLoad(file, out _, out var problem);
        if (best == null) { Engine.Require().ReportProblem($"the best replay of {Level} cannot be watched: {problem}"); return; }
        GameApp.RequestWatch(best);
    }

    /// <summary>Back: the card closes on the act's panel.</summary>
    public void fermer()
    {
        Level = null;
        root?.SetActive(false);
    }

    void Start(bool practice)
    {
        var level = Level;
        if (level == null || !Actes.Playable(level)) return;
        LevelAttempt.Practice = practice;
        LoadingOverlay.Show();
        MenuChangementNiveau.camactuelle = Panel.Run;
        // practice goes straight to the course: the intro is a story, not a part to practise
        Engine.Require().Scenes.Load(practice ? level : Levels.LevelCatalog.StartSceneOf(level));
    }
}
