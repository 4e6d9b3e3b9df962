/*
 * Writes English into the static text fields of Traduction, over whatever table was there before.
 * Because FillEn also serves languages without a table, langage then holds "en" and not the code
 * of the language asked for, which keeps number formats in step with the English text. It sets the
 * same fields as FillDe, so a field added to one belongs in the other. Texts made of several
 * pieces are cut where English word order needs it, not where German does, and Compose closes the
 * method.
 */
namespace Kessi.Game;

public sealed partial class Traduction
{
    // English, also the table for every language without its own.
    static void FillEn()
    {
        // Numbers reads "en" as the en-GB culture, so a goal of 15000 points is written 15,000,
        // the same style as the figures typed into the texts below.
        langage = "en";

        boutique = "Shop";
        quitter = "Quit";
        statistiques = "Statistics";
        lv1 = "A major problem";
        lv2 = "Size doesn't matter";
        lv3 = "Déjà vu";
        lv4 = "No Shortcut";
        lv5 = "By the wrong way";
        lv6 = "Too greedy";
        lv7 = "Supernova";
        lv8 = "Lost in space";
        musique = "Music";
        score = "Score";
        rejouer = "Play again";
        menu = "Menu";
        scoretotal = "Overall score";
        tempsdejeu = "Time played";
        suivant = "Next";
        surviedans = "Survival in ";
        effets = "Effects";
        tutoriel = "Tutorial";
        continuer = "Continue";
        classement = "Leaderboard";
        succes = "Achievements";
        credits = "Credits";
        erreur = "An error occured.";
        chapitre = "Act";
        atteindre36kpoint = "Reach 36,000 points!";
        connecte = "Connected";
        deconnecte = "Disconnected";
        disttotale = "Overall distance";
        goldtotal = "Overall solar shards";
        distance = "Distance";
        regardervideo = "Watch a video";
        defaite = "Defeats";
        victoire = "Victories";
        // English puts the price between verb and noun: Spend, 2500 and fragment give "Spend 2500
        // solar shards?". Neither piece has a space at the join, so the spaces must come with the
        // price.
        depenser = "Spend";
        // Despite the name, this is the currency that ends the spending question, not the
        // fragments gathered in a level, which tcollecter speaks of.
        fragment = "solar shards?";
        oui = "Yes";
        non = "No";
        // The line breaks are inside the string, two pairs of \r\n for each blank line; the split
        // with + only keeps the source lines short.
        histoire = "Ulvar is the only remaining planet of the solar system following the explosion of a sun.\r\n\r\n"
            + "Kessi, inhabitant of this planet, was in space when the disaster occured.\r\n\r\n"
            + "Kessi since then, attempts to travel through fragments of nearby planets hoping to reach Ulvar, where his people still lives...";
        echec = "Failed to connect to the game service.";
        chargement = "Loading..";
        actif = "Enabled";
        utiliser = "Enable";
        erreurdepenser = "You don't have enough solar shards!";
        // Begins at the noun, so it needs both the verb and the price before it: "Spend 2500 solar
        // shards to remove ads?" The German text contains its verb and needs the price alone.
        retirerpub = "solar shards to remove ads?";
        // Makes one sentence with avec and ratio: 45 percent and 12 deaths read "Game completed at
        // 45% with 12 deaths." The percentage comes first and the deaths second, as in German, so
        // one order of joining suits both tables.
        pourcentageterminer = "Game completed at";
        avec = " with ";
        ratio = " deaths.";

        // Ends in a comma because kessiseretrouve and piegeparlesfrgmt continue the sentence.
        suitealexplosion = "Following the explosion of a sun,";
        kessiseretrouve = "Kessi finds himself alone in space,";
        piegeparlesfrgmt = "trapped in the remains of dead planets...";
        faitesglisserkessi = "Slide your finger on the screen to help Kessi!";
        tbonusralentir = "Kessi can distort time with this power up.";
        // The first half of a choice that tbonusralentirstop finishes with "or", so the two must
        // be shown in this order.
        tbonusralentirralen = "Slow the speed of asteroids...";
        tbonusralentirstop = "or stop fragments from rotating...";
        // Has a version for each hand: MouseWords.Pick gives this one for touch, and the entries
        // of MouseWords, PadWords and KeyWords for the others. PadWords.Glyph also compares this
        // name to choose pad_rt over pad_a, so a rename has to reach those three tables and Glyph.
        tbonusralentirbtn = "Touch the button to activate the power up!";
        tbonuspetit = "Reduce the size of Kessi with the power up!";
        tcollecter = "Collect every fragments to win!";
        tbonusgros = "Increase the size of Kessi to earn 15,000 points!";
        kessierre = "Kessi wanders in uncharted territories...";
        alarecherche = "in search of any life...";
        // KeyWords has no entry for this field, so Pick gives a keyboard player the mouse's words;
        // this row is what it returns for touch.
        touchezlecran = "Touch the screen to teleport Kessi!";
        atteignez = "Reach the points displayed to win!";
        trounoir = "Fight against this black hole that pulls Kessi!";
        etsi = "What if this catastrophe wasn't an accident?";
        bouclier = "Kessi soaks damage with its shield.";
        bouledefeu = "Kessi can invoke fireballs to destroy asteroids!";
        // The mouse and gamepad versions end in dots as well, so ctrlvitesse completes the
        // sentence whichever of them was shown.
        touchezbouledefeu = "Touch Kessi and slide your finger on the screen...";
        ctrlvitesse = "to choose the distance and the speed of fireballs!";
        touchezaste = "Drag Kessi clear of the meteors until the countdown ends!";
        visezdevant = "A swinging rock moves: throw where it will be, not where it is!";
        restezdanslanneau = "Keep Kessi inside the green ring: no meteor falls through it!";

        mercidavoir = "Thanks for playing our game!";
        tousdroitsreserve = "All rights reserved";
        conception = "GAME DESIGN";
        design = "GRAPHIC DESIGN";
        art = "ART";
        // Differs from musique only by case, and an edit to the wrong one would still compile. The
        // capitals are typed in, like those of the headings around it.
        MUSIQUE = "MUSIC";
        traduction = "TRANSLATION";
        privacypolicy = "PRIVACY POLICY";
        contact = "CONTACT";
        pourtoutereclamation = "For any request, claim or information please contact us at the following address : " + ContactAddress;

        jouer = "Play";
        niveau = "Level";
        meilleurscore = "Best score";
        retour = "Back";
        partietotal = "Games played";
        dimensionameliore = "Improved dimension";
        googleplay = "Game service";
        debut = "Start";
        siteweb = "Website";
        lesreference = "References";
        records = "Records";
        meilleurdist = "Best distance";
        survie = "Survival";
        aventure = "Adventure";
        dimension = "Dimension";
        decroissance = "Shrink";
        ralentissement = "Slow motion";
        croissance = "Grow";
        glisse = "Slide";
        dimensiontexte1 = "Enter the portal to reach the bonus dimension, where the course stands still!";
        // States 30 s, against 10 s for the improved dimension in the next text. Both are plain
        // words here and set nothing in the game.
        dimensiontexte2 = "Your first death teleports Kessi into another dimension: survive more than 30 s to come back!";
        dimensiontexte3 = "Improved dimension: survive more than 10 s to come back!";
        decroissancetexte = "Kessi shrinks for a while to slip between the asteroids.";
        ralentissementtexte = "Store charges and touch the button to slow time down.";
        croissancetexte = "Kessi grows for a while and earns 15,000 points.";
        // The first of three pieces of one sentence; the next two start in lower case and read on
        // from it.
        glissetexte1 = "For a while, Kessi follows your finger...";
        glissetexte2 = "keep your finger on the screen...";
        glissetexte3 = "and guide Kessi between the asteroids!";
        // The space in front lets it follow a number as it is: 15,000 and this give "15,000
        // points".
        points = " points";
        secondes = " seconds";
        touchezici = "Touch where Kessi should go";
        teleportationactive = "Teleportation enabled";
        teleportationdesactive = "Teleportation disabled";
        bientot = "Coming soon...";
        Connexion = "Sign in";
        felicitation = "Congratulations!";

        // Close to touchezlecran but a field of its own, with its own entries in MouseWords and
        // PadWords, so a change of wording in one does not reach the other.
        tuto1 = "Touch the screen to teleport Kessi.";
        tuto2 = "Avoid the asteroids: a single touch is fatal!";
        tuto3 = "The view moves to the right: keep up!";
        tuto4 = "The grow power up makes Kessi bigger and earns 15,000 points.";
        tuto5 = "The shrink power up makes Kessi small enough to slip through.";
        tuto6 = "With the slide power up, Kessi follows your finger.";
        tuto7 = "Keep your finger on the screen while the slide lasts.";
        tuto8 = "The time power up stores a slow-motion charge.";
        tuto9 = "Touch the slow-motion button to spend a charge.";
        tuto10 = "Slow motion slows the asteroids down.";
        tuto11 = "The portal takes Kessi into another dimension.";
        tuto12 = "In the dimension, the course stands still.";
        tuto13 = "Collect the fragments to complete the level.";
        tuto14 = "Some levels need a minimum score to win.";
        tuto15 = "Reach the end line alive to win the level.";
        tuto16 = "Solar shards buy new skins in the shop.";
        tuto17 = "Beware of black holes: they pull Kessi in!";
        tuto18 = "Survive the meteor shower until the timer runs out.";
        tuto19 = "Swipe from Kessi to throw fireballs at the asteroids.";

        // Comes after all the assignments, so whatever Compose reads from these fields is already
        // English. The team's name is passed in because it differs by language.
        Compose(team: "The Kessi team");
    }
}
