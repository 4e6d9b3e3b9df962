using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// A fingerprint of where a run stands: the hero, the camera, the clocks and the record. The same
/// seed and the same input script must give the same one; a difference means something read the
/// wall clock, an unseeded random or the order of a hash set.
/// </summary>
public static class StateHash
{
    /// <summary>
    /// Where a level's run stands, without the process's clock (frames and time since the start, which
    /// only go forward): the hero, the camera, the score clocks, the fragments and the record, and every
    /// object of the run (shown or not, and where). A practice's checkpoint gives it back as it was.
    /// </summary>
    public static string OfRun()
    {
        var sb = new StringBuilder(16384);
        void F(float v) => sb.Append(BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture)).Append(' ');
        void V(Vector3 v) { F(v.X); F(v.Y); F(v.Z); }
        var level = Scenes.LevelScene.Current;
        sb.Append("scene=").Append(Engine.Current?.Scenes.ActiveName).Append('\n');
        if (level != null)
        {
            V(level.Hero.Transform.Position); V(level.Hero.Transform.LocalScale); V(level.Camera.Transform.Position);
            sb.Append('\n');
            void Walk(Transform t)
            {
                sb.Append(t.GameObject.Name).Append(t.GameObject.ActiveSelf ? " on " : " off ");
                V(t.LocalPosition); F(t.LocalRotation);
                sb.Append('\n');
                for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
            }
            Walk(level.Run.Transform);
        }
        F(Score.timer); F(Score.timer2);
        sb.Append("fragments=").Append(Pickups.compteurpickup).Append(" dead=").Append(Player.dead).Append('\n');
        foreach (var f in RecordFields.All) sb.Append(f.Name).Append('=').Append(f.Get()).Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..16];
    }

    /// <summary>The first 16 hex digits of the SHA-256 of the state, every number by its exact bits.</summary>
    public static string Now()
    {
        var sb = new StringBuilder(1024);
        void F(string name, float v) => sb.Append(name).Append('=').Append(BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture)).Append('\n');
        void V(string name, Vector3 v) { F(name + ".x", v.X); F(name + ".y", v.Y); F(name + ".z", v.Z); }

        Transform? hero = null, camera = null;
        if (Scenes.LevelScene.Current is { } level) { hero = level.Hero.Transform; camera = level.Camera.Transform; }
        else if (Scenes.MenuScene.Survival is { } run && run.Root.ActiveInHierarchy) { hero = run.Hero.Transform; camera = run.Camera.Transform; }
        sb.Append("scene=").Append(Engine.Current?.Scenes.ActiveName).Append('\n');
        if (hero != null) { V("hero", hero.Position); V("hero.scale", hero.LocalScale); }
        if (camera != null) V("camera", camera.Position);

        sb.Append("frames=").Append(Time.FrameCount).Append('\n');
        F("time", Time.TimeSinceStart);
        F("fixed", Time.FixedTime);
        F("score", Score.timer);
        F("distance", Score.timer2);
        foreach (var f in RecordFields.All) sb.Append(f.Name).Append('=').Append(f.Get()).Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..16];
    }
}
