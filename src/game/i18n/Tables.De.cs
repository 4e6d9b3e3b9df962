/*
 * Fills the static text fields of Traduction with German, replacing what another table left there.
 * Nothing is cleared first, so a field forgotten in FillDe would go on showing the previous
 * language, and a new field needs a line in each table. Several fields are pieces of one sentence,
 * joined with numbers or with each other, so their spaces, capitals and punctuation belong to the
 * text. Compose is called once all the fields are set.
 */
namespace Kessi.Game;

public sealed partial class Traduction
{
    // German spending questions put the price first: "2500 " + depenser + " " + fragment,
    // or "2500 " + retirerpub, so depenser holds the noun and fragment the verb.
    static void FillDe()
    {
        // LevelTexts.Goal hands this code to Numbers.Grouped, so with "de" a goal of 15000 points
        // is written 15.000.
        langage = "de";

        boutique = "Shop";
        quitter = "Beenden";
        statistiques = "Statistiken";
        lv1 = "Ein Größenproblem";
        lv2 = "Auf die Größe kommt es nicht an";
        lv3 = "Déjà vu";
        lv4 = "No Shortcut";
        lv5 = "By the wrong way";
        lv6 = "Zu gierig";
        lv7 = "Supernova";
        lv8 = "Verloren im All";
        // A different field from MUSIQUE further down: C# tells them apart by case alone. This one
        // is the ordinary label, the other a heading in capitals.
        musique = "Musik";
        score = "Punkte";
        rejouer = "Nochmal spielen";
        menu = "Menü";
        scoretotal = "Gesamtpunktzahl";
        tempsdejeu = "Spielzeit";
        suivant = "Weiter";
        // The space at the end is part of the text: the value that completes it can be joined on
        // directly.
        surviedans = "Überlebe noch ";
        effets = "Effekte";
        tutoriel = "Tutorial";
        continuer = "Fortsetzen";
        classement = "Bestenliste";
        succes = "Erfolge";
        credits = "Credits";
        erreur = "Ein Fehler ist aufgetreten.";
        chapitre = "Akt";
        // The number is typed in with the German point and does not pass through Numbers.Grouped,
        // so it won't follow a change to the target score.
        atteindre36kpoint = "Erreiche 36.000 Punkte!";
        connecte = "Verbunden";
        deconnecte = "Getrennt";
        disttotale = "Gesamtdistanz";
        goldtotal = "Sonneneruptionen insgesamt";
        distance = "Distanz";
        regardervideo = "Video ansehen";
        defaite = "Niederlagen";
        victoire = "Siege";
        // With a price of 2500 the question reads "2500 Sonneneruptionen ausgeben?". The question
        // mark comes from fragment.
        depenser = "Sonneneruptionen";
        fragment = "ausgeben?";
        oui = "Ja";
        non = "Nein";
        // One string of three paragraphs, parted by blank lines. Each piece but the last ends in
        // its own line breaks, so the joins need no space.
        histoire = "Ulvar ist nach der Explosion einer Sonne der einzige verbliebene Planet des Sonnensystems.\r\n\r\n"
            + "Kessi, ein Bewohner dieses Planeten, war im All, als die Katastrophe geschah.\r\n\r\n"
            + "Seitdem versucht Kessi, durch die Trümmer der benachbarten Planeten zu reisen, in der Hoffnung, Ulvar zu erreichen, wo sein Volk noch lebt...";
        echec = "Verbindung zum Spieldienst fehlgeschlagen.";
        chargement = "Wird geladen..";
        actif = "Aktiv";
        utiliser = "Benutzen";
        erreurdepenser = "Du hast nicht genug Sonneneruptionen!";
        // Holds both noun and verb, so only the price goes before it and depenser must not: "2500
        // Sonneneruptionen ausgeben, um die Werbung zu entfernen?"
        retirerpub = "Sonneneruptionen ausgeben, um die Werbung zu entfernen?";
        // Opens a sentence that avec and ratio carry on around two numbers, the percentage and the
        // deaths. German puts its verb last, so "beendet" sits in ratio. There is no space at the
        // end here, while avec has one on each side and ratio one in front.
        pourcentageterminer = "Spiel zu";
        avec = " mit ";
        ratio = " Todesfälle beendet.";

        // One sentence runs through this field and the next two, so they only make sense in this
        // order. The verb follows at once in German, hence no comma here, and the next piece
        // starts in lower case.
        suitealexplosion = "Nach der Explosion einer Sonne";
        kessiseretrouve = "findet sich Kessi allein im All wieder,";
        piegeparlesfrgmt = "gefangen in den Überresten toter Planeten...";
        // The wording for a finger: MouseWords.Pick returns this row for touch and takes its own
        // words for a mouse or gamepad. The ByField tables know the field by its name as a string,
        // so a rename must be repeated there, and the compiler won't point it out.
        faitesglisserkessi = "Wische mit dem Finger über den Bildschirm, um Kessi zu helfen!";
        tbonusralentir = "Mit diesem Power-up kann Kessi die Zeit verzerren.";
        tbonusralentirralen = "Verlangsame die Asteroiden...";
        tbonusralentirstop = "oder stoppe die Drehung der Fragmente...";
        tbonusralentirbtn = "Tippe auf den Knopf, um das Power-up zu aktivieren!";
        tbonuspetit = "Verkleinere Kessi mit dem Power-up!";
        tcollecter = "Sammle alle Fragmente, um zu gewinnen!";
        tbonusgros = "Vergrößere Kessi, um 15 000 Punkte zu erhalten!";
        kessierre = "Kessi irrt durch unerforschte Gebiete...";
        alarecherche = "auf der Suche nach Leben...";
        touchezlecran = "Tippe auf den Bildschirm, um Kessi zu teleportieren!";
        atteignez = "Erreiche die angezeigte Punktzahl, um zu gewinnen!";
        trounoir = "Kämpfe gegen dieses Schwarze Loch, das Kessi anzieht!";
        etsi = "Und wenn diese Katastrophe kein Unfall war?";
        bouclier = "Kessi fängt Schaden mit seinem Schild ab.";
        bouledefeu = "Kessi kann Feuerbälle beschwören, um Asteroiden zu zerstören!";
        // Breaks off on purpose of grammar: the "um ... zu" clause in ctrlvitesse completes it and
        // can't stand alone.
        touchezbouledefeu = "Berühre Kessi und wische mit dem Finger über den Bildschirm...";
        ctrlvitesse = "um Entfernung und Geschwindigkeit der Feuerbälle zu wählen!";
        touchezaste = "Zieh Kessi von den Meteoren weg, bis der Countdown endet!";
        visezdevant = "Ein schwingender Felsen bewegt sich: wirf dorthin, wo er sein wird, nicht wo er ist!";
        restezdanslanneau = "Halte Kessi im grünen Ring: Dort fällt kein Meteor hindurch!";

        mercidavoir = "Danke, dass du unser Spiel gespielt hast!";
        tousdroitsreserve = "Alle Rechte vorbehalten";
        conception = "SPIELDESIGN";
        design = "GRAFIKDESIGN";
        art = "ARTWORK";
        MUSIQUE = "MUSIK";
        traduction = "ÜBERSETZUNG";
        privacypolicy = "DATENSCHUTZERKLÄRUNG";
        contact = "KONTAKT";
        // The address comes from ContactAddress, which the English table uses too, so it is
        // changed in one place; the space before it is in this text.
        pourtoutereclamation = "Für Anfragen, Beschwerden oder Informationen kontaktiere uns bitte unter folgender Adresse: " + ContactAddress;

        jouer = "Spielen";
        niveau = "Level";
        meilleurscore = "Bester Punktestand";
        retour = "Zurück";
        partietotal = "Gespielte Partien";
        dimensionameliore = "Verbesserte Dimension";
        // The player reads of a game service in general, the same term as in echec, whatever the
        // field's name suggests.
        googleplay = "Spieldienst";
        debut = "Start";
        siteweb = "Webseite";
        lesreference = "Referenzen";
        records = "Rekorde";
        meilleurdist = "Beste Distanz";
        survie = "Überleben";
        aventure = "Abenteuer";
        dimension = "Dimension";
        decroissance = "Schrumpfen";
        ralentissement = "Zeitlupe";
        croissance = "Wachsen";
        glisse = "Gleiten";
        dimensiontexte1 = "Betritt das Portal, um in die Bonusdimension zu gelangen, wo die Strecke stillsteht!";
        // The 30 s here and the 10 s in dimensiontexte3 are typed into the text in each table, so
        // a change to these times must be made by hand in all of them.
        dimensiontexte2 = "Dein erster Tod teleportiert Kessi in eine andere Dimension: Überlebe mehr als 30 s, um zurückzukehren!";
        dimensiontexte3 = "Verbesserte Dimension: Überlebe mehr als 10 s, um zurückzukehren!";
        decroissancetexte = "Kessi schrumpft eine Weile, um zwischen den Asteroiden hindurchzuschlüpfen.";
        ralentissementtexte = "Sammle Ladungen und tippe auf den Knopf, um die Zeit zu verlangsamen.";
        croissancetexte = "Kessi wächst eine Weile und erhält 15 000 Punkte.";
        glissetexte1 = "Eine Weile folgt Kessi deinem Finger...";
        glissetexte2 = "lass den Finger auf dem Bildschirm...";
        glissetexte3 = "und lenke Kessi zwischen den Asteroiden hindurch!";
        // Starts with a space to follow a number directly, as secondes does; score holds the same
        // word without the space, to stand alone.
        points = " Punkte";
        secondes = " Sekunden";
        touchezici = "Tippe dorthin, wo Kessi hin soll";
        teleportationactive = "Teleportation aktiviert";
        teleportationdesactive = "Teleportation deaktiviert";
        bientot = "Demnächst...";
        Connexion = "Anmelden";
        felicitation = "Glückwunsch!";

        tuto1 = "Tippe auf den Bildschirm, um Kessi zu teleportieren.";
        tuto2 = "Weiche den Asteroiden aus: Eine einzige Berührung ist tödlich!";
        tuto3 = "Die Ansicht bewegt sich nach rechts: Halte mit!";
        tuto4 = "Das Wachstums-Power-up vergrößert Kessi und bringt 15 000 Punkte.";
        tuto5 = "Das Schrumpf-Power-up macht Kessi klein genug, um durchzuschlüpfen.";
        tuto6 = "Mit dem Gleit-Power-up folgt Kessi deinem Finger.";
        tuto7 = "Lass den Finger auf dem Bildschirm, solange das Gleiten dauert.";
        tuto8 = "Das Zeit-Power-up speichert eine Zeitlupen-Ladung.";
        tuto9 = "Tippe auf den Zeitlupen-Knopf, um eine Ladung zu verbrauchen.";
        tuto10 = "Die Zeitlupe bremst die Asteroiden.";
        tuto11 = "Das Portal bringt Kessi in eine andere Dimension.";
        tuto12 = "In der Dimension steht die Strecke still.";
        tuto13 = "Sammle die Fragmente, um das Level abzuschließen.";
        tuto14 = "Manche Level verlangen eine Mindestpunktzahl zum Sieg.";
        tuto15 = "Erreiche lebend die Ziellinie, um das Level zu gewinnen.";
        tuto16 = "Mit Sonneneruptionen kaufst du im Shop neue Skins.";
        tuto17 = "Vorsicht vor Schwarzen Löchern: Sie ziehen Kessi an!";
        tuto18 = "Überlebe den Meteoritenschauer, bis die Zeit abgelaufen ist.";
        tuto19 = "Wische von Kessi aus, um Feuerbälle auf die Asteroiden zu werfen.";

        // Stays last: a field assigned below this call would still hold its earlier text while
        // Compose runs.
        Compose(team: "Das Kessi-Team");
    }
}
