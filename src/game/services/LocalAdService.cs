using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The advertising service of this build: no network advertiser, the game's own cards instead
/// (<see cref="AdvertCard"/>). The timed placement shows a short card about the game, the rewarded
/// one an animated card with a countdown. An unavailable service (<c>--no-ads</c>) is never
/// initialised, so nothing is ever ready and every show fails.
/// </summary>
public sealed class LocalAdService(bool available = true) : IAdService
{
    public bool IsSupported => available;
    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";

    /// <summary>Adverts shown, by placement (for reports).</summary>
    public Dictionary<string, int> Shown { get; } = new();

    public void Initialize(string gameId, bool testMode)
    {
        if (!available) return;
        GameId = gameId;
        IsInitialized = true;
    }

    public bool IsReady(string placement) =>
        IsInitialized && AdvertCard.KindOf(placement) != null && !AdvertCard.IsShowing && Engine.Current?.Scenes.Active != null;

    /// <summary>Shows the placement's card; the result arrives on the main thread once it is closed or done.</summary>
    public void Show(string placement, Action<AdResult> done)
    {
        var kind = AdvertCard.KindOf(placement);
        if (!IsReady(placement) || kind == null || !AdvertCard.Show(kind.Value, r => MainThread.Post(() => done(r))))
        {
            // nothing that can be shown as an advert: the caller hears it failed, never inside this call
            MainThread.Post(() => done(AdResult.Failed));
            return;
        }
        Shown[placement] = Shown.GetValueOrDefault(placement) + 1;
    }
}
