/*
 * Loads the French interface texts into the current game's rows. Fill reaches FillFr for codes
 * such as "fr", "fr-CA" or "FR_be", which LanguageOf all turns into "fr". The method assigns row
 * after row through the ref properties, so the new text is visible to readers of a row as soon as
 * its line has run. It reads ContactAddress along the way, and ends in Compose, which reads
 * LegalPageAddress and joins finished rows into the credits text and the in-game title of level 4.
 */
namespace Kessi.Game;

public sealed partial class Traduction
{
    /// <summary>
    /// Can run again in the same game to switch back to French, since it only overwrites. It sets
    /// the pieces but not textcredit or lv4ig, which come from Compose; assigning those two here
    /// would be undone by the last line.
    /// </summary>
    static void FillFr()
    {
        langage = "fr";

        boutique = "Boutique";
        quitter = "Quitter";
        statistiques = "Statistiques";
        lv1 = "Un problème de taille";
        lv2 = "Ce n'est pas la taille qui compte";
        lv3 = "Déjà vu";
        // Same wording in the Spanish, French and Italian tables, as with lv3, lv5 and lv7. It
        // still has to be assigned in each, because no row falls back to another language.
        lv4 = "No Shortcut";
        lv5 = "By the wrong way";
        lv6 = "Trop Gourmand";
        lv7 = "Supernova";
        lv8 = "Perdu dans l'espace";
        // Differs only in case from MUSIQUE, the credits heading further down. Names and row keys
        // are case-sensitive, so a slip of case still compiles but overwrites the other row.
        musique = "Musique";
        score = "Score";
        rejouer = "Rejouer";
        menu = "Menu";
        scoretotal = "Score total";
        tempsdejeu = "Temps de jeu";
        suivant = "Suivant";
        surviedans = "Survie dans ";
        effets = "Effets";
        tutoriel = "Tutoriel";
        continuer = "Continuer";
        classement = "Classement";
        succes = "Succès";
        credits = "Crédits";
        erreur = "Une erreur est survenue.";
        chapitre = "Acte";
        atteindre36kpoint = "Atteindre 36\u00A0000 points !";
        connecte = "Connecté";
        deconnecte = "Déconnecté";
        disttotale = "Distance totale";
        goldtotal = "Total d'éclats solaires";
        distance = "Distance";
        regardervideo = "Regarder une vidéo";
        defaite = "Défaites";
        victoire = "Victoires";
        // First half of a question that takes an amount in the middle: "Dépenser 500 éclats
        // solaires ?". The question mark sits in fragment, and likewise in retirerpub, so this
        // half must stay without punctuation.
        depenser = "Dépenser";
        fragment = "éclats solaires ?";
        oui = "Oui";
        non = "Non";
        // One string of three paragraphs; each \r\n\r\n closes the line and adds an empty one. The
        // + signs only split the source, so a space or break needed at a seam must be inside the
        // quotes.
        histoire = "Ulvar est la seule planète restante du système solaire après l'explosion d'un soleil.\r\n\r\n"
            + "Kessi, habitant de cette planète, se trouvait dans l'espace lorsque la catastrophe est survenue.\r\n\r\n"
            + "Depuis, Kessi tente de traverser les fragments des planètes voisines dans l'espoir de rejoindre Ulvar, où son peuple vit encore...";
        echec = "Échec de connexion au service de jeu.";
        chargement = "Chargement..";
        actif = "Actif";
        utiliser = "Utiliser";
        erreurdepenser = "Vous n'avez pas assez d'éclats solaires !";
        retirerpub = "éclats solaires pour retirer les pubs ?";
        pourcentageterminer = "Jeu complété à";
        // The spaces at both ends are part of the text. Between two figures, and with ratio after
        // the second, it gives for example "50 % avec 12 morts.".
        avec = " avec ";
        ratio = " morts.";

        suitealexplosion = "Suite à l'explosion d'un soleil,";
        kessiseretrouve = "Kessi se retrouve seul dans l'espace,";
        piegeparlesfrgmt = "piégé dans les restes de planètes mortes...";
        faitesglisserkessi = "Faites glisser votre doigt sur l'écran pour aider Kessi !";
        tbonusralentir = "Kessi peut déformer le temps avec ce bonus.";
        // Continues in tbonusralentirstop, which starts in lower case with "ou"; the dots mark the
        // join, so the two rows must be reworded as a pair.
        tbonusralentirralen = "Ralentir la vitesse des astéroïdes...";
        tbonusralentirstop = "ou empêcher les fragments de tourner...";
        tbonusralentirbtn = "Touchez le bouton pour activer le bonus !";
        tbonuspetit = "Réduisez la taille de Kessi avec le bonus !";
        tcollecter = "Collectez tous les fragments pour gagner !";
        tbonusgros = "Agrandissez la taille de Kessi pour gagner 15 000 points !";
        kessierre = "Kessi erre dans des territoires inexplorés...";
        alarecherche = "à la recherche de toute forme de vie...";
        touchezlecran = "Touchez l'écran pour téléporter Kessi !";
        atteignez = "Atteignez les points affichés pour gagner !";
        trounoir = "Luttez contre ce trou noir qui attire Kessi !";
        etsi = "Et si cette catastrophe n'était pas un accident ?";
        bouclier = "Kessi encaisse les dégâts grâce à son bouclier.";
        bouledefeu = "Kessi peut invoquer des boules de feu pour détruire les astéroïdes !";
        // Opens a sentence that ctrlvitesse finishes with "pour choisir...", so neither row stands
        // alone.
        touchezbouledefeu = "Touchez Kessi et faites glisser votre doigt sur l'écran...";
        ctrlvitesse = "pour choisir la distance et la vitesse des boules de feu !";
        touchezaste = "Déplacez Kessi à l'écart des météores jusqu'à la fin du compte à rebours !";
        visezdevant = "Un astéroïde qui se balance bouge : visez là où il sera, pas là où il est !";
        restezdanslanneau = "Gardez Kessi dans l'anneau vert : aucun météore n'y tombe !";

        mercidavoir = "Merci d'avoir joué à notre jeu !";
        tousdroitsreserve = "Tous droits réservés";
        conception = "CONCEPTION DU JEU";
        design = "DESIGN GRAPHIQUE";
        art = "ART";
        MUSIQUE = "MUSIQUE";
        // Inside the class, traduction is this row while Traduction is the class itself; only the
        // first letter tells them apart.
        traduction = "TRADUCTION";
        privacypolicy = "POLITIQUE DE CONFIDENTIALITÉ";
        contact = "CONTACT";
        // Takes the value ContactAddress has now. Compose then copies the whole sentence to the
        // end of textcredit, so the address ends up in two rows, and both need a new fill to
        // change.
        pourtoutereclamation = "Pour toute demande, réclamation ou information, contactez-nous à l'adresse suivante : " + ContactAddress;

        jouer = "Jouer";
        niveau = "Niveau";
        meilleurscore = "Meilleur score";
        retour = "Retour";
        partietotal = "Parties jouées";
        dimensionameliore = "Dimension améliorée";
        googleplay = "Service de jeu";
        debut = "Début";
        siteweb = "Site web";
        lesreference = "Références";
        records = "Records";
        meilleurdist = "Meilleure distance";
        survie = "Survie";
        aventure = "Aventure";
        dimension = "Dimension";
        decroissance = "Rétrécissement";
        ralentissement = "Ralentissement";
        croissance = "Croissance";
        glisse = "Glisse";
        dimensiontexte1 = "Entrez dans le portail pour rejoindre la dimension bonus, où le parcours s'arrête !";
        // The 30 s here and the 10 s in dimensiontexte3 are typed into the sentences and not read
        // from any setting, so the wording must follow the rule by hand.
        dimensiontexte2 = "Votre première mort téléporte Kessi dans une autre dimension : survivez plus de 30 s pour revenir !";
        dimensiontexte3 = "Dimension améliorée : survivez plus de 10 s pour revenir !";
        decroissancetexte = "Kessi rétrécit un moment pour se faufiler entre les astéroïdes.";
        ralentissementtexte = "Stockez des charges et touchez le bouton pour ralentir le temps.";
        croissancetexte = "Kessi grandit un moment et gagne 15 000 points.";
        glissetexte1 = "Pendant un moment, Kessi suit votre doigt...";
        glissetexte2 = "gardez le doigt sur l'écran...";
        glissetexte3 = "et guidez Kessi entre les astéroïdes !";
        points = " points";
        secondes = " secondes";
        touchezici = "Touchez là où Kessi doit aller";
        teleportationactive = "Téléportation activée";
        teleportationdesactive = "Téléportation désactivée";
        bientot = "Bientôt disponible...";
        // The key starts with a capital, unlike its neighbours, and Row compares case:
        // Row("Connexion") finds this text while Row("connexion") returns "".
        Connexion = "Connexion";
        felicitation = "Félicitations !";

        tuto1 = "Touchez l'écran pour téléporter Kessi.";
        tuto2 = "Évitez les astéroïdes : un seul contact est fatal !";
        tuto3 = "La vue avance vers la droite : suivez le rythme !";
        tuto4 = "Le bonus de croissance agrandit Kessi et rapporte 15 000 points.";
        tuto5 = "Le bonus de rétrécissement rend Kessi assez petit pour se faufiler.";
        tuto6 = "Avec le bonus de glisse, Kessi suit votre doigt.";
        tuto7 = "Gardez le doigt sur l'écran tant que la glisse dure.";
        tuto8 = "Le bonus de temps stocke une charge de ralenti.";
        tuto9 = "Touchez le bouton de ralenti pour utiliser une charge.";
        tuto10 = "Le ralenti freine les astéroïdes.";
        tuto11 = "Le portail emmène Kessi dans une autre dimension.";
        tuto12 = "Dans la dimension, le parcours reste immobile.";
        tuto13 = "Collectez les fragments pour terminer le niveau.";
        tuto14 = "Certains niveaux exigent un score minimum pour gagner.";
        tuto15 = "Atteignez la ligne d'arrivée en vie pour gagner le niveau.";
        tuto16 = "Les éclats solaires permettent d'acheter de nouvelles apparences à la boutique.";
        tuto17 = "Attention aux trous noirs : ils attirent Kessi !";
        tuto18 = "Survivez à la pluie de météores jusqu'à la fin du chrono.";
        tuto19 = "Glissez depuis Kessi pour lancer des boules de feu sur les astéroïdes.";

        // Needs the finished rows, hence its place at the end. The team name heads each music
        // line, as in "L'équipe Kessi - Drift", and appears in capitals as "L'ÉQUIPE KESSI".
        Compose(team: "L'équipe Kessi");
    }
}
