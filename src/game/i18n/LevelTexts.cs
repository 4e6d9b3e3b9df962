using Kessi.Platform;

namespace Kessi.Game;

/// <summary>What wins a level, said at the start of each attempt ({0} a number in the language's style).</summary>
public static class LevelTexts
{
    public static readonly Words GoalEnd = new("Goal: reach the end line", "Objectif : atteindre la ligne d'arrivée",
        "Ziel: die Ziellinie erreichen", "Objetivo: llegar a la línea de meta", "Obiettivo: raggiungere il traguardo");
    public static readonly Words GoalFragments = new("Goal: gather {0} fragments before the end line",
        "Objectif : ramasser {0} fragments avant la ligne d'arrivée", "Ziel: vor der Ziellinie {0} Fragmente sammeln",
        "Objetivo: recoger {0} fragmentos antes de la línea de meta", "Obiettivo: raccogliere {0} frammenti prima del traguardo");
    public static readonly Words GoalOneFragment = new("Goal: gather 1 fragment before the end line",
        "Objectif : ramasser 1 fragment avant la ligne d'arrivée", "Ziel: vor der Ziellinie 1 Fragment sammeln",
        "Objetivo: recoger 1 fragmento antes de la línea de meta", "Obiettivo: raccogliere 1 frammento prima del traguardo");
    public static readonly Words GoalScore = new("Goal: {0} points at the end line", "Objectif : {0} points à la ligne d'arrivée",
        "Ziel: {0} Punkte an der Ziellinie", "Objetivo: {0} puntos en la línea de meta", "Obiettivo: {0} punti al traguardo");
    public static readonly Words GoalShield = new("Goal: keep the shield up until the end line",
        "Objectif : garder le bouclier jusqu'à la ligne d'arrivée", "Ziel: den Schild bis zur Ziellinie halten",
        "Objetivo: mantener el escudo hasta la línea de meta", "Obiettivo: tenere lo scudo fino al traguardo");
    public static readonly Words GoalMeteors = new("Goal: dodge the meteors until the countdown ends",
        "Objectif : éviter les météores jusqu'à la fin du compte à rebours", "Ziel: den Meteoren ausweichen, bis der Countdown endet",
        "Objetivo: esquivar los meteoritos hasta que acabe la cuenta atrás", "Obiettivo: evitare le meteore fino al termine del conto alla rovescia");

    /// <summary>The line that says what wins a level of this control and goal, in the current language.</summary>
    public static string Goal(Levels.LevelControl control, LevelGoal goal)
    {
        var lang = Traduction.langage;
        return goal.Kind switch
        {
            GoalKind.Score => GoalScore.Now.Replace("{0}", Numbers.Grouped(goal.Minimum, lang)),
            GoalKind.Fragments when goal.Minimum == 1 => GoalOneFragment.Now,
            GoalKind.Fragments => GoalFragments.Now.Replace("{0}", Numbers.Grouped(goal.Minimum, lang)),
            _ => control switch
            {
                Levels.LevelControl.Shield => GoalShield.Now,
                Levels.LevelControl.Meteor => GoalMeteors.Now,
                _ => GoalEnd.Now,
            },
        };
    }
}

/// <summary>
/// The texts that name the hand, as a mouse user is told them; the string table holds the touch
/// screen's, <see cref="PadWords"/> the gamepad's and <see cref="KeyWords"/> the keyboard's where
/// the keyboard does the thing itself (elsewhere a keyboard player is told the mouse's words).
/// </summary>
public static class MouseWords
{
    /// <summary>The string table's text of that field, in mouse words unless the hand in use is a finger.</summary>
    public static string Pick(string field, bool touch) => Pick(field, touch ? InputDevice.Touch : InputDevice.Mouse);

    /// <summary>The text of that field in the words of the hand in use.</summary>
    public static string Pick(string field, InputDevice device)
    {
        if (device == InputDevice.Touch) return Traduction.Row(field);
        if (device == InputDevice.Pad && PadWords.ByField.TryGetValue(field, out var pad)) return pad.Now;
        if (device == InputDevice.Keyboard && KeyWords.ByField.TryGetValue(field, out var key)) return key.Now;
        return ByField.TryGetValue(field, out var mouse) ? mouse.Now : Traduction.Row(field);
    }

    /// <summary>Every field whose words follow the hand.</summary>
    public static bool NamesTheHand(string field) => ByField.ContainsKey(field) || PadWords.ByField.ContainsKey(field);

    public static readonly IReadOnlyDictionary<string, Words> ByField = new Dictionary<string, Words>
    {
        ["faitesglisserkessi"] = new("Hold the mouse button near Kessi and move the mouse to help him!",
            "Maintenez le bouton de la souris près de Kessi et déplacez-la pour l'aider !",
            "Halte die Maustaste bei Kessi gedrückt und bewege die Maus, um ihm zu helfen!",
            "¡Mantén pulsado el botón del ratón junto a Kessi y mueve el ratón para ayudarlo!",
            "Tieni premuto il tasto del mouse vicino a Kessi e muovi il mouse per aiutarlo!"),
        ["touchezlecran"] = new("Click anywhere to teleport Kessi there!", "Cliquez n'importe où pour y téléporter Kessi !",
            "Klicke irgendwohin, um Kessi dorthin zu teleportieren!", "¡Haz clic en cualquier sitio para teletransportar allí a Kessi!",
            "Clicca in un punto qualsiasi per teletrasportarvi Kessi!"),
        ["touchezbouledefeu"] = new("Click near Kessi and drag with the mouse button held...",
            "Cliquez près de Kessi et glissez en maintenant le bouton de la souris...",
            "Klicke neben Kessi und ziehe mit gedrückter Maustaste...",
            "Haz clic junto a Kessi y arrastra con el botón del ratón pulsado...",
            "Clicca vicino a Kessi e trascina tenendo premuto il tasto del mouse..."),
        ["tbonusralentirbtn"] = new("Click the button (or press Space) to activate the power up!",
            "Cliquez sur le bouton (ou appuyez sur Espace) pour activer le bonus !",
            "Klicke auf den Knopf (oder drücke die Leertaste), um das Power-up zu aktivieren!",
            "¡Haz clic en el botón (o pulsa Espacio) para activar el potenciador!",
            "Clicca il pulsante (o premi Spazio) per attivare il potenziamento!"),
        // the first survival run's hint, beside a hand pointing at a clear spot
        ["touchezici"] = new("Click where Kessi should go", "Cliquez là où Kessi doit aller",
            "Klicke dorthin, wo Kessi hin soll", "Haz clic donde Kessi debe ir", "Clicca dove deve andare Kessi"),
        // a caption of the rewarded video
        ["tuto1"] = new("Click anywhere to teleport Kessi there.", "Cliquez n'importe où pour y téléporter Kessi.",
            "Klicke irgendwohin, um Kessi dorthin zu teleportieren.", "Haz clic en cualquier sitio para teletransportar allí a Kessi.",
            "Clicca in un punto qualsiasi per teletrasportarvi Kessi."),
    };
}

/// <summary>The texts that name the hand, as a gamepad player is told them; the glyph of the button they name is drawn beside them.</summary>
public static class PadWords
{
    public static readonly IReadOnlyDictionary<string, Words> ByField = new Dictionary<string, Words>
    {
        ["faitesglisserkessi"] = new("Hold A near Kessi and move the left stick to help him!",
            "Maintenez A près de Kessi et bougez le stick gauche pour l'aider !",
            "Halte A bei Kessi gedrückt und bewege den linken Stick, um ihm zu helfen!",
            "¡Mantén pulsado A junto a Kessi y mueve el stick izquierdo para ayudarlo!",
            "Tieni premuto A vicino a Kessi e muovi la levetta sinistra per aiutarlo!"),
        ["touchezlecran"] = new("Aim with the left stick and press A to teleport Kessi there!",
            "Visez avec le stick gauche et appuyez sur A pour y téléporter Kessi !",
            "Ziele mit dem linken Stick und drücke A, um Kessi dorthin zu teleportieren!",
            "¡Apunta con el stick izquierdo y pulsa A para teletransportar allí a Kessi!",
            "Mira con la levetta sinistra e premi A per teletrasportarvi Kessi!"),
        ["touchezbouledefeu"] = new("Hold A near Kessi and aim with the left stick...",
            "Maintenez A près de Kessi et visez avec le stick gauche...",
            "Halte A bei Kessi gedrückt und ziele mit dem linken Stick...",
            "Mantén pulsado A junto a Kessi y apunta con el stick izquierdo...",
            "Tieni premuto A vicino a Kessi e mira con la levetta sinistra..."),
        ["tbonusralentirbtn"] = new("Press RT (or X) to activate the power up!", "Appuyez sur RT (ou X) pour activer le bonus !",
            "Drücke RT (oder X), um das Power-up zu aktivieren!", "¡Pulsa RT (o X) para activar el potenciador!",
            "Premi RT (o X) per attivare il potenziamento!"),
        ["touchezici"] = new("Aim with the left stick, then press A", "Visez avec le stick gauche, puis appuyez sur A",
            "Ziele mit dem linken Stick, dann drücke A", "Apunta con el stick izquierdo y pulsa A",
            "Mira con la levetta sinistra, poi premi A"),
        ["tuto1"] = new("Aim with the left stick and press A to teleport Kessi there.",
            "Visez avec le stick gauche et appuyez sur A pour y téléporter Kessi.",
            "Ziele mit dem linken Stick und drücke A, um Kessi dorthin zu teleportieren.",
            "Apunta con el stick izquierdo y pulsa A para teletransportar allí a Kessi.",
            "Mira con la levetta sinistra e premi A per teletrasportarvi Kessi."),
    };

    /// <summary>The sprite of the button a field's pad words name (drawn beside the text).</summary>
    public static string Glyph(string field) => field == "tbonusralentirbtn" ? "pad_rt" : "pad_a";
}

/// <summary>The texts that name the hand where the keyboard does the thing itself.</summary>
public static class KeyWords
{
    public static readonly IReadOnlyDictionary<string, Words> ByField = new Dictionary<string, Words>
    {
        ["tbonusralentirbtn"] = new("Press Space to activate the power up!", "Appuyez sur Espace pour activer le bonus !",
            "Drücke die Leertaste, um das Power-up zu aktivieren!", "¡Pulsa Espacio para activar el potenciador!",
            "Premi Spazio per attivare il potenziamento!"),
    };
}
