using System.Globalization;
using System.Text;
using Kessi.Game.Levels;

namespace Kessi.Game.Editor;

/// <summary>
/// One line of a level file as written: its indent, its words with the blanks between them, and
/// what follows them (blanks and a comment). Only a line whose words change is spelled again, and
/// then its blanks and comment stay where they were.
/// </summary>
public sealed class DocLine
{
    /// <summary>The blanks before each word (the first is the indent).</summary>
    readonly List<string> gaps = new();
    readonly List<string> words = new();
    /// <summary>Blanks and comment after the last word.</summary>
    string tail = "";
    string text;

    public DocLine(string text)
    {
        this.text = text;
        int hash = text.IndexOf('#');
        var code = hash >= 0 ? text[..hash] : text;
        int i = 0;
        while (true)
        {
            int start = i;
            while (i < code.Length && code[i] is ' ' or '\t') i++;
            if (i >= code.Length) { tail = text[start..]; break; }
            int w = i;
            while (i < code.Length && code[i] is not (' ' or '\t')) i++;
            gaps.Add(code[start..w]);
            words.Add(code[w..i]);
        }
    }

    /// <summary>The line as it stands in the file, without its line break.</summary>
    public string Text => text;
    public IReadOnlyList<string> Words => words;
    /// <summary>The statement's keyword, or null for a blank or comment line.</summary>
    public string? Keyword => words.Count > 0 ? words[0] : null;
    public bool IsStatement => words.Count > 0;

    /// <summary>A copy with new words, keeping the blanks and comment of this one.</summary>
    public DocLine With(IReadOnlyList<string> newWords)
    {
        var sb = new StringBuilder();
        var g = new List<string>(gaps);
        for (int k = 0; k < newWords.Count; k++)
        {
            sb.Append(k < g.Count ? g[k] : k == 0 ? "" : " ");
            sb.Append(newWords[k]);
            // a word that grew eats into the padding after it, so the columns after it stay put
            if (k + 1 < newWords.Count && k + 1 < g.Count && k < words.Count)
            {
                int grew = newWords[k].Length - words[k].Length;
                if (grew != 0) g[k + 1] = Pad(g[k + 1], grew);
            }
        }
        var t = words.Count == 0 && tail.Length > 0 && newWords.Count > 0 ? "  " + tail.TrimStart() : tail;
        return new DocLine(sb.ToString() + t);
    }

    static string Pad(string gap, int grew)
    {
        // only a padded column is kept; a single blank stays single
        if (gap.Contains('\t') || gap.Length <= 1) return gap;
        int n = Math.Max(1, gap.Length - grew);
        return new string(' ', n);
    }

    public override string ToString() => text;
}

/// <summary>
/// A level file held as its lines, so that saving without an edit gives back the very bytes loaded
/// (line breaks, a byte-order mark, the last line's break or its absence, comments), and an edit
/// changes only the lines it touches.
/// </summary>
public sealed class LevelDocument
{
    static readonly UTF8Encoding Utf8 = new(false, false);

    public List<DocLine> Lines { get; } = new();
    /// <summary>The break after each line ("\n", "\r\n", or "" after the last).</summary>
    public List<string> Breaks { get; } = new();
    bool bom;

    /// <summary>The name the checker reports and reads the scene from ("105.lvl").</summary>
    public string FileName { get; set; }

    LevelDocument(string fileName) { FileName = fileName; }

    /// <summary>Reads a file's bytes. Bytes that are not UTF-8 are kept as they read (the checker says what is wrong).</summary>
    public static LevelDocument FromBytes(string fileName, byte[] bytes)
    {
        var doc = new LevelDocument(fileName);
        int skip = 0;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) { doc.bom = true; skip = 3; }
        doc.SetText(Utf8.GetString(bytes, skip, bytes.Length - skip));
        return doc;
    }

    public static LevelDocument FromText(string fileName, string text)
    {
        var doc = new LevelDocument(fileName);
        doc.SetText(text);
        return doc;
    }

    void SetText(string text)
    {
        Lines.Clear();
        Breaks.Clear();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n')
            {
                bool cr = i > start && text[i - 1] == '\r';
                Lines.Add(new DocLine(text[start..(cr ? i - 1 : i)]));
                Breaks.Add(cr ? "\r\n" : "\n");
                start = i + 1;
            }
        }
        Lines.Add(new DocLine(text[start..]));
        Breaks.Add("");
    }

    /// <summary>The break new lines get: the file's own.</summary>
    string NewBreak => Breaks.FirstOrDefault(b => b.Length > 0) ?? "\n";

    public string Text
    {
        get
        {
            var sb = new StringBuilder();
            for (int i = 0; i < Lines.Count; i++) sb.Append(Lines[i].Text).Append(Breaks[i]);
            return sb.ToString();
        }
    }

    public byte[] ToBytes()
    {
        var body = Utf8.GetBytes(Text);
        if (!bom) return body;
        var all = new byte[body.Length + 3];
        all[0] = 0xEF; all[1] = 0xBB; all[2] = 0xBF;
        body.CopyTo(all, 3);
        return all;
    }

    /// <summary>Adds a statement as a new last line (a new rock takes no other rock's line, so no look changes); its index.</summary>
    public int Append(IReadOnlyList<string> words)
    {
        // a file that ends in a break gets its new line before the final empty one
        int last = Lines.Count - 1;
        if (Lines[last].Text.Length == 0 && last > 0)
        {
            Lines.Insert(last, new DocLine("").With(words));
            Breaks.Insert(last, NewBreak);
            return last;
        }
        Breaks[last] = NewBreak;
        Lines.Add(new DocLine("").With(words));
        Breaks.Add("");
        return Lines.Count - 1;
    }

    public void Remove(int index)
    {
        if (Lines.Count == 1) { Lines[0] = new DocLine(""); return; }
        // the last line keeps its own (absent) break
        if (index == Lines.Count - 1) Breaks[index - 1] = Breaks[index];
        Lines.RemoveAt(index);
        Breaks.RemoveAt(index);
    }

    /// <summary>The lines' texts, for undo.</summary>
    public string[] Snapshot() => Lines.Select(l => l.Text).ToArray();

    public void Restore(string[] texts, string[] breaks)
    {
        Lines.Clear();
        Lines.AddRange(texts.Select(t => new DocLine(t)));
        Breaks.Clear();
        Breaks.AddRange(breaks);
    }

    public string[] BreakSnapshot() => Breaks.ToArray();

    /// <summary>The checker over the text as it stands: the level (null when the name is not a level's) and every problem.</summary>
    public LevelData? Check(List<LevelProblem> problems)
    {
        // a user level's name is no level number: it is read as one of act I, its problems keep its own name
        if (LevelFile.SceneOf(FileName) == null && UserLevels.IsUserName(FileName))
        {
            var found = new List<LevelProblem>();
            LevelData? data;
            try { data = LevelFile.TryParse(UserLevels.CheckedAs, Text, found); }
            catch (Exception e) { found.Add(new(UserLevels.CheckedAs, 1, "the checker failed: " + e.Message)); data = null; }
            foreach (var p in found) problems.Add(p with { File = FileName });
            return data;
        }
        try { return LevelFile.TryParse(FileName, Text, problems); }
        catch (Exception e)
        {
            // the checker is meant never to throw; should it, the editor shows it as a problem, not a crash
            problems.Add(new(FileName, 1, "the checker failed: " + e.Message));
            return null;
        }
    }

    /// <summary>A number as the format spells it: invariant, no needless zeros.</summary>
    public static string Num(float v)
    {
        var s = MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);
        return s == "-0" ? "0" : s;
    }
}
