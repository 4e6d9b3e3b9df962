using Kessi.Platform;

namespace Kessi.Game;

/// <summary>Which game service a start uses: a server when one is named, else the one kept on this machine.</summary>
public static class GameServiceChoice
{
    public static IGameService? Make(GameOptions options, Preferences prefs, string serviceDir)
    {
        // offline means no service answers, whichever was chosen: the local one knows how to say so
        if (options.ServiceUrl.Length > 0 && !options.Offline && options.DataDir.Length > 0)
            return new RemoteGameService(options.ServiceUrl, options.DataDir);
        return serviceDir.Length > 0 ? new LocalGameService(serviceDir, options.Offline) : null;
    }
}
