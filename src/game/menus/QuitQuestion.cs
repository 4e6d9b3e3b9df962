using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The main menu's way out: the Quit button and the back key ask "Quit the game?"; yes closes the
/// game (which writes nothing, like any quit), no goes back to the menu.
/// </summary>
public sealed class QuitQuestion : Behaviour
{
    public GameObject? dialog;

    public bool Asking => dialog is { ActiveSelf: true };

    protected override void OnDisable() => dialog?.SetActive(false);

    protected override void Update()
    {
        if (!Input.BackPressed || Asking || !Engine.Require().Ui.Reachable(GameObject)) return;
        Input.ConsumeKey("escape");
        ask();
    }

    public void ask() => dialog?.SetActive(true);

    public void oui()
    {
        dialog?.SetActive(false);
        Engine.Require().QuitRequested = true;
    }

    public void non() => dialog?.SetActive(false);
}
