using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// Which game service a start uses: the server the command line names, else the one chosen in the
/// settings, else the service kept on this machine. The choice and the tokens of the servers this
/// data folder has signed in to live in <see cref="RemoteGameService.AccountFileName"/>:
/// <c>{"servers": {URL: TOKEN, ...}, "use": URL}</c>.
/// </summary>
public static class GameServiceChoice
{
    const int MaxFileBytes = 64 * 1024;
    // the sign-in's worker and the settings panel both write the file
    static readonly object fileLock = new();

    public static IGameService? Make(GameOptions options, Preferences prefs, string serviceDir)
    {
        string url = options.ServiceUrl.Length > 0 ? options.ServiceUrl : options.DataDir.Length > 0 ? Chosen(options.DataDir) : "";
        // offline means no service answers, whichever was chosen: the local one knows how to say so
        if (url.Length > 0 && !options.Offline && options.DataDir.Length > 0)
            return new RemoteGameService(url, options.DataDir);
        return serviceDir.Length > 0 ? new LocalGameService(serviceDir, options.Offline) : null;
    }

    static string PathIn(string folder) => Path.Combine(folder, RemoteGameService.AccountFileName);

    /// <summary>The file's object; an empty one when there is none or it does not read (a damaged one is kept aside).</summary>
    static JsonObject Read(string folder)
    {
        var path = PathIn(folder);
        var bytes = BoundedFile.TryRead(path, MaxFileBytes, out _);
        if (bytes == null) return new JsonObject();
        try
        {
            if (JsonNode.Parse(bytes) is JsonObject o) return o;
        }
        catch (JsonException) { }
        try { File.Copy(path, path + ".damaged", overwrite: true); } catch (IOException) { }
        return new JsonObject();
    }

    /// <summary>The server chosen in the settings ("" for this machine's service).</summary>
    public static string Chosen(string folder)
    {
        lock (fileLock)
            return Read(folder)["use"] is JsonValue v && v.TryGetValue<string>(out var s) && RemoteGameService.CheckUrl(s, out _) == null ? s : "";
    }

    /// <summary>The servers this folder holds an account on, in the file's order.</summary>
    public static string[] Known(string folder)
    {
        lock (fileLock)
            return Read(folder)["servers"] is JsonObject servers ? servers.Select(kv => kv.Key).Where(k => RemoteGameService.CheckUrl(k, out _) == null).ToArray() : [];
    }

    public static string? Token(string folder, string server)
    {
        lock (fileLock)
            return Read(folder)["servers"]?[server] is JsonValue v && v.TryGetValue<string>(out var t) ? t : null;
    }

    public static void SetToken(string folder, string server, string token) => Update(folder, root =>
    {
        if (root["servers"] is not JsonObject servers) root["servers"] = servers = new JsonObject();
        servers[server] = token;
    });

    /// <summary>Keeps the settings' choice for the next start ("" for this machine's service).</summary>
    public static void Choose(string folder, string server) => Update(folder, root => root["use"] = server);

    static void Update(string folder, Action<JsonObject> change)
    {
        lock (fileLock)
        {
            var root = Read(folder);
            change(root);
            Directory.CreateDirectory(folder);
            var path = PathIn(folder);
            // the tokens are the accounts: only their owner reads them, from the first byte written. The
            // new copy goes through FILE.tmp, which keeps the mode it is made with here.
            if (!OperatingSystem.IsWindows())
            {
                const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                var temp = path + AtomicFile.TempSuffix;
                using (new FileStream(temp, new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write, UnixCreateMode = OwnerOnly })) { }
                File.SetUnixFileMode(temp, OwnerOnly);
            }
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(root.ToJsonString()));
        }
    }

    /// <summary>How the settings show a server: its host and port.</summary>
    public static string Shown(string server) =>
        Uri.TryCreate(server, UriKind.Absolute, out var u) ? (u.IsDefaultPort ? u.IdnHost : u.IdnHost + ":" + u.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)) : server;
}
