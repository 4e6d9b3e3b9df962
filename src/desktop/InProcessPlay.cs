namespace Kessi.Desktop;

/// <summary>
/// A play of the executable's command line inside this process: a game of its own on a thread of
/// its own (a thread's engine is its game), so many plays run side by side without a process and
/// a runtime start each.
/// </summary>
public static class InProcessPlay
{
    public static (int Exit, string Err) Run(IReadOnlyList<string> args)
    {
        int exit = 1;
        var err = TextWriter.Synchronized(new StringWriter());
        var thread = new Thread(() =>
        {
            try { exit = App.Run([.. args], TextWriter.Null, err); }
            catch (Exception e) { err.WriteLine("kessi: crashed: " + e); exit = 1; }
        }, 16 * 1024 * 1024) { IsBackground = true, Name = "kessi play" };
        using (ProcessSlots.Acquire())
        {
            thread.Start();
            thread.Join();
        }
        return (exit, err.ToString()!);
    }
}
