using Kessi.Game.Levels;
using Kessi.Game.Scenes;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Editor;

/// <summary>
/// The play-test of the level being edited: the level as it stands, played as a practice (so nothing
/// reaches the progress, the shards, the records or the service), and Escape back to the editor where it was.
/// </summary>
public sealed class EditorPlay : Behaviour
{
    public const string Scene = "editor-play";

    sealed class Shared { public LevelData? level; public bool practiceBefore; public bool playing; public string back = EditorScene.Name; }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>Whether a play-test is under way.</summary>
    public static bool Playing => S.playing;

    /// <summary>Plays <paramref name="level"/> from its start; Escape goes back to <paramref name="back"/> (the editor); a user level's record, if named, counts its runs.</summary>
    public static void Start(LevelData level, string back = EditorScene.Name, string? recordsAs = null)
    {
        var s = S;
        LevelAttempt.RecordsAs = recordsAs;
        s.level = level;
        s.back = back;
        if (!s.playing) s.practiceBefore = LevelAttempt.Practice;
        s.playing = true;
        LevelAttempt.Practice = true;
        LevelAttempt.Untracked = true;
        Engine.Require().Scenes.Load(Scene);
    }

    /// <summary>Names the level this game's play scene builds, without playing it (the prover's games).</summary>
    public static void Prepare(LevelData level) => S.level = level;

    public static void Build()
    {
        // first in the scene, so Escape is taken before the pause panel sees it
        Obj("EditorPlay").AddComponent<EditorPlay>();
        if (S.level is LevelData level) LevelScene.Build(level);
    }

    /// <summary>Back to the editor as it was left (or to the Custom page a level was played from).</summary>
    public static void Back()
    {
        var s = S;
        if (!s.playing) return;
        s.playing = false;
        LevelAttempt.Practice = s.practiceBefore;
        LevelAttempt.Untracked = false;
        LevelAttempt.RecordsAs = null;
        Engine.Require().Scenes.Load(s.back);
    }

    protected override void Update()
    {
        if (Input.ConsumeKey("escape")) Back();
    }
}
