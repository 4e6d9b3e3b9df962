/*
 * Drives the desktop's command line inside the test process, through App.Run, to check that an
 * exported replay plays back to the state its recording ended in. Recorded plays a bot session
 * into a data folder and exports its best replay; Played runs a file headless and returns the JSON
 * report. The second test feeds in altered copies of a good file. Resigned edits the body and
 * renews the trailing 32-byte SHA-256, so such a file is judged by its content and not stopped at
 * the checksum.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Kessi.Desktop;
using Kessi.Game.Replays;
using Kessi.Platform;

namespace Kessi.Desktop.Tests;

[Collection("statics")]
public sealed class ReplayCommandTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("kessi-replay-cmd-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    int Kessi(out string err, params string[] args)
    {
        var e = new StringWriter();
        int code = App.Run(args, new StringWriter(), e);
        err = e.ToString();
        return code;
    }

    /// <summary>
    /// The argument what serves as data folder suffix, as the name after "best:" and as file name.
    /// It has to be the name the game files the play under, such as 233 for --scene 233, or there
    /// is nothing to export.
    /// </summary>
    string Recorded(string what, params string[] play)
    {
        var data = Path.Combine(dir, "data-" + what);
        Assert.Equal(0, Kessi(out var err, [.. play, "--headless", "--seed", "1", "--data-dir", data]));
        var file = Path.Combine(dir, what + ".kessireplay");
        Assert.True(Kessi(out err, "--export-replay", "best:" + what, file, "--data-dir", data) == 0, err);
        return file;
    }

    JsonElement Played(string file, out int code, out string err)
    {
        // A new name for every call keeps an earlier play's report from being read as this one's.
        // Without a report the result is a default JsonElement, on which GetProperty throws, so
        // callers check the exit code first.
        var report = Path.Combine(dir, "report-" + Guid.NewGuid().ToString("N") + ".json");
        code = Kessi(out err, "--play-replay", file, "--headless", "--report", report);
        return File.Exists(report) ? JsonDocument.Parse(File.ReadAllText(report)).RootElement : default;
    }

    [Fact]
    public void A_bot_play_of_a_level_and_of_survival_exported_and_played_headless_give_their_state_hash()
    {
        var levelReport = Path.Combine(dir, "level.json");
        var level = Recorded("233", "--scene", "233", "--bot", "--stop-at-end", "--report", levelReport);
        var played = Played(level, out int code, out var err);
        Assert.True(code == 0, err);
        Assert.True(played.GetProperty("reproduces").GetBoolean());
        // the replay ends where the recorded run's own report says it did
        var recorded = JsonDocument.Parse(File.ReadAllText(levelReport)).RootElement.GetProperty("state_hash").GetString();
        Assert.Equal(recorded, played.GetProperty("state_hash").GetString());

        // the bot survives a long time: B stops it, and the hero meets a rock
        var script = Path.Combine(dir, "stop-bot.txt");
        File.WriteAllText(script, "20 key b\n");
        var survival = Recorded("survival", "--survival", "--bot", "--input", script, "--seconds", "60");
        played = Played(survival, out code, out err);
        Assert.True(code == 0, err);
        Assert.Equal("menu", played.GetProperty("scene").GetString());
    }

    [Fact]
    public void A_changed_event_does_not_reproduce_and_a_damaged_or_hostile_file_is_refused()
    {
        var good = File.ReadAllBytes(Recorded("233", "--scene", "233", "--bot", "--stop-at-end"));
        string Write(string name, byte[] bytes) { var p = Path.Combine(dir, name); File.WriteAllBytes(p, bytes); return p; }

        var report = Played(Write("changed", PressesMoved(good)), out int code, out var err);
        Assert.Equal(ReplayCommand.NotReproducedExitCode, code);
        Assert.Contains("does not reproduce", err);
        Assert.False(report.GetProperty("reproduces").GetBoolean());

        var flipped = (byte[])good.Clone();
        flipped[flipped.Length / 3] ^= 0x01;
        // The random bytes must be turned away as no replay at all, while the first 100 bytes of a
        // good file still begin like one and fail on the checksum. The huge-count file has a fresh
        // digest, so its content must get it refused.
        var refused = new (string File, string Says)[]
        {
            (Write("flipped", flipped), "checksum"),
            (Write("garbage", RandomNumberGenerator.GetBytes(5000)), "not a replay"),
            (Write("cut", good[..100]), "checksum"),
            (Write("huge-count", Resigned(good, b => { b[^5] = 0x7F; return b; })), "refused"),
            (Path.Combine(dir, "missing"), "cannot read"),
            ("/dev/zero", "cannot read"),
            (dir, "cannot read"),
        };
        foreach (var (file, says) in refused)
        {
            Played(file, out code, out err);
            Assert.True(code == 2, $"{file}: {code} {err}");
            Assert.Contains(says, err);
        }
        Assert.Equal(2, Kessi(out err, "--export-replay", "best:../../etc", Path.Combine(dir, "x"), "--data-dir", dir));
        Assert.Equal(2, Kessi(out err, "--export-replay", "best:101", Path.Combine(dir, "x"), "--data-dir", dir));
        Assert.Contains("no replay", err);
        // watched in the window, a file is checked whole before the window opens
        Assert.Equal(2, Kessi(out err, "--play-replay", Path.Combine(dir, "flipped"), "--data-dir", dir));
        Assert.Contains("checksum", err);
    }

    static byte[] Resigned(byte[] good, Func<byte[], byte[]> edit)
    {
        var body = edit(good[..^32]);
        return [.. body, .. SHA256.HashData(body)];
    }

    /// <summary>What a cheat would send: every press 150 pixels lower, the checksum made again.</summary>
    static byte[] PressesMoved(byte[] good) => Resigned(good, body =>
    {
        var replay = Replay.Read(good);
        // The frame data is the tail of the body, so its length gives its start. The span is a
        // view into body: writes through it change the bytes that are then signed.
        int start = body.Length - replay.FrameData.Length;
        var data = body.AsSpan(start);
        int at = 0, moved = 0;
        while (at < data.Length)
        {
            // A byte of 0x80 or more brings no events. Below that, 0x40 announces four more bytes
            // to skip and the low six bits count the events: 0x42 is four bytes, then two events.
            // A count of 63 is extended by the next byte, so 0x3F 0x02 means 65.
            int b = data[at++];
            if (b >= 0x80) continue;
            if ((b & 0x40) != 0) at += 4;
            int n = b & 0x3F;
            if (n == 63) n += data[at++];
            for (int i = 0; i < n; i++)
            {
                var kind = (InputEventKind)data[at++];
                if (kind == InputEventKind.Press)
                {
                    BitConverter.GetBytes(BitConverter.ToSingle(data[(at + 4)..]) + 150f).CopyTo(data[(at + 4)..]);
                    moved++;
                }
                // Here at stands just past the kind byte. The step must match the payload exactly,
                // or later payload bytes would be read as kinds; a key whose length byte is 5
                // takes 6 bytes.
                at += kind switch
                {
                    InputEventKind.Press or InputEventKind.Move => 8,
                    InputEventKind.Touch => 9,
                    InputEventKind.Lift => 1,
                    InputEventKind.Key or InputEventKind.KeyUp => 1 + data[at],
                    _ => 0,
                };
            }
        }
        // Without a moved press the file would still reproduce, and the test would prove nothing.
        Assert.True(moved > 0);
        return body;
    });
}
