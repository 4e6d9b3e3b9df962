/*
 * Supplies the Italian wording for the current game, the last of the named cases in the switch of
 * Fill. FillIt stores one text per row through the ref properties, with no return value: its
 * result is the changed Shared object that screens then read by row name or through Row. Short
 * rows such as depenser, avec and points are fragments to be joined with numbers, so their spaces
 * and punctuation matter as much as their words. Compose closes the method and turns the finished
 * pieces into the two composite rows.
 */
namespace Kessi.Game;

public sealed partial class Traduction
{
    /// <summary>
    /// The rows are independent of each other up to the call of Compose, so their order may change
    /// freely; only that call must keep its place. An unknown row name doesn't compile, but a
    /// forgotten row gives no error and keeps its earlier text.
    /// </summary>
    static void FillIt()
    {
        // Tells which table was filled last, also when the language came from the system and not
        // from LanguageOverride.
        langage = "it";

        boutique = "Negozio";
        quitter = "Esci";
        statistiques = "Statistiche";
        lv1 = "Un grosso problema";
        lv2 = "Le dimensioni non contano";
        lv3 = "Déjà vu";
        lv4 = "No Shortcut";
        lv5 = "By the wrong way";
        lv6 = "Troppo goloso";
        lv7 = "Supernova";
        lv8 = "Perso nello spazio";
        musique = "Musica";
        score = "Punteggio";
        rejouer = "Gioca ancora";
        menu = "Menu";
        scoretotal = "Punteggio totale";
        tempsdejeu = "Tempo di gioco";
        suivant = "Avanti";
        // Ends in a space so that a number can be joined on: "Sopravvivi per " + 30 + secondes
        // gives "Sopravvivi per 30 secondi".
        surviedans = "Sopravvivi per ";
        effets = "Effetti";
        tutoriel = "Tutorial";
        continuer = "Continua";
        classement = "Classifica";
        succes = "Obiettivi";
        credits = "Crediti";
        erreur = "Si è verificato un errore.";
        chapitre = "Atto";
        atteindre36kpoint = "Raggiungi 36.000 punti!";
        connecte = "Connesso";
        deconnecte = "Disconnesso";
        disttotale = "Distanza totale";
        goldtotal = "Schegge solari totali";
        distance = "Distanza";
        regardervideo = "Guarda un video";
        defaite = "Sconfitte";
        victoire = "Vittorie";
        // Takes an amount and then fragment or retirerpub, both of which end the question:
        // "Spendere 500 schegge solari?". There is no space at the end here, unlike surviedans, so
        // the join has to add it.
        depenser = "Spendere";
        fragment = "schegge solari?";
        oui = "Sì";
        non = "No";
        // Becomes a single string, with \r\n\r\n leaving one empty line between the three
        // paragraphs. Keep the breaks when rewording, or the paragraphs run together.
        histoire = "Ulvar è l'unico pianeta rimasto nel sistema solare dopo l'esplosione di un sole.\r\n\r\n"
            + "Kessi, abitante di questo pianeta, si trovava nello spazio quando avvenne il disastro.\r\n\r\n"
            + "Da allora Kessi cerca di viaggiare tra i frammenti dei pianeti vicini nella speranza di raggiungere Ulvar, dove il suo popolo vive ancora...";
        echec = "Connessione al servizio di gioco non riuscita.";
        chargement = "Caricamento..";
        actif = "Attivo";
        utiliser = "Usa";
        erreurdepenser = "Non hai abbastanza schegge solari!";
        retirerpub = "schegge solari per rimuovere le pubblicità?";
        pourcentageterminer = "Gioco completato a";
        avec = " con ";
        ratio = " morte.";

        suitealexplosion = "Dopo l'esplosione di un sole,";
        kessiseretrouve = "Kessi si ritrova solo nello spazio,";
        piegeparlesfrgmt = "intrappolato tra i resti di pianeti morti...";
        faitesglisserkessi = "Fai scorrere il dito sullo schermo per aiutare Kessi!";
        tbonusralentir = "Kessi può distorcere il tempo con questo potenziamento.";
        // Ends in dots and goes on in tbonusralentirstop with "o ferma...", so the two rows share
        // one sentence and have to agree.
        tbonusralentirralen = "Rallenta la velocità degli asteroidi...";
        tbonusralentirstop = "o ferma la rotazione dei frammenti...";
        tbonusralentirbtn = "Tocca il pulsante per attivare il potenziamento!";
        tbonuspetit = "Riduci le dimensioni di Kessi con il potenziamento!";
        tcollecter = "Raccogli tutti i frammenti per vincere!";
        // The 15 000 is written out here and again in croissancetexte and tuto4; the three must be
        // changed together to stay in agreement.
        tbonusgros = "Aumenta le dimensioni di Kessi per guadagnare 15 000 punti!";
        kessierre = "Kessi vaga in territori inesplorati...";
        alarecherche = "alla ricerca di qualsiasi forma di vita...";
        touchezlecran = "Tocca lo schermo per teletrasportare Kessi!";
        atteignez = "Raggiungi i punti indicati per vincere!";
        trounoir = "Lotta contro questo buco nero che attira Kessi!";
        etsi = "E se questa catastrofe non fosse stata un incidente?";
        bouclier = "Kessi assorbe i danni con il suo scudo.";
        bouledefeu = "Kessi può evocare palle di fuoco per distruggere gli asteroidi!";
        touchezbouledefeu = "Tocca Kessi e fai scorrere il dito sullo schermo...";
        ctrlvitesse = "per scegliere la distanza e la velocità delle palle di fuoco!";
        touchezaste = "Trascina Kessi lontano dalle meteore fino alla fine del conto alla rovescia!";
        visezdevant = "Una roccia che oscilla si muove: lancia dove sarà, non dove si trova!";
        restezdanslanneau = "Tieni Kessi dentro l'anello verde: nessuna meteora ci cade attraverso!";

        // Becomes the very first line of textcredit. Compose puts nine line breaks after it, which
        // leaves eight empty lines before the team's name.
        mercidavoir = "Grazie per aver giocato al nostro gioco!";
        tousdroitsreserve = "Tutti i diritti riservati";
        // From here to contact the capitals are typed in, since Compose changes the case of the
        // team's name only. Each heading is followed there by an empty line and then its entry.
        conception = "PROGETTAZIONE DEL GIOCO";
        design = "GRAFICA";
        art = "ARTE";
        MUSIQUE = "MUSICA";
        traduction = "TRADUZIONE";
        privacypolicy = "INFORMATIVA SULLA PRIVACY";
        contact = "CONTATTI";
        // The colon and space before the address belong to the literal. An address set after this
        // line has run is missed until the next fill.
        pourtoutereclamation = "Per qualsiasi richiesta, reclamo o informazione, contattaci al seguente indirizzo: " + ContactAddress;

        jouer = "Gioca";
        niveau = "Livello";
        meilleurscore = "Miglior punteggio";
        retour = "Indietro";
        partietotal = "Partite giocate";
        dimensionameliore = "Dimensione potenziata";
        googleplay = "Servizio di gioco";
        debut = "Inizio";
        siteweb = "Sito web";
        lesreference = "Riferimenti";
        records = "Record";
        meilleurdist = "Miglior distanza";
        survie = "Sopravvivenza";
        aventure = "Avventura";
        dimension = "Dimensione";
        decroissance = "Rimpicciolimento";
        ralentissement = "Rallentatore";
        croissance = "Crescita";
        glisse = "Scivolata";
        dimensiontexte1 = "Entra nel portale per raggiungere la dimensione bonus, dove il percorso si ferma!";
        dimensiontexte2 = "La tua prima morte teletrasporta Kessi in un'altra dimensione: sopravvivi più di 30 s per tornare!";
        dimensiontexte3 = "Dimensione potenziata: sopravvivi più di 10 s per tornare!";
        decroissancetexte = "Kessi si rimpicciolisce per un po' per sgusciare tra gli asteroidi.";
        ralentissementtexte = "Accumula cariche e tocca il pulsante per rallentare il tempo.";
        croissancetexte = "Kessi cresce per un po' e guadagna 15 000 punti.";
        // The three glissetexte rows form one sentence in order, with dots leading on and the
        // exclamation mark only at the end of the third.
        glissetexte1 = "Per un po', Kessi segue il tuo dito...";
        glissetexte2 = "tieni il dito sullo schermo...";
        glissetexte3 = "e guida Kessi tra gli asteroidi!";
        // The leading space separates it from a number in front: "15 000" + points reads "15 000
        // punti". The same holds for secondes.
        points = " punti";
        secondes = " secondi";
        touchezici = "Tocca dove deve andare Kessi";
        teleportationactive = "Teletrasporto attivato";
        // Compose places this under the title of level 4, giving "No Shortcut\r\n Teletrasporto
        // disattivato" in lv4ig.
        teleportationdesactive = "Teletrasporto disattivato";
        bientot = "Prossimamente...";
        Connexion = "Accedi";
        felicitation = "Congratulazioni!";

        tuto1 = "Tocca lo schermo per teletrasportare Kessi.";
        tuto2 = "Evita gli asteroidi: un solo contatto è fatale!";
        tuto3 = "La visuale avanza verso destra: tieni il passo!";
        tuto4 = "Il potenziamento di crescita ingrandisce Kessi e dà 15 000 punti.";
        tuto5 = "Il potenziamento di rimpicciolimento rende Kessi abbastanza piccolo da infilarsi ovunque.";
        tuto6 = "Con il potenziamento di scivolata, Kessi segue il tuo dito.";
        tuto7 = "Tieni il dito sullo schermo finché dura la scivolata.";
        tuto8 = "Il potenziamento del tempo conserva una carica di rallentatore.";
        tuto9 = "Tocca il pulsante del rallentatore per usare una carica.";
        tuto10 = "Il rallentatore frena gli asteroidi.";
        tuto11 = "Il portale porta Kessi in un'altra dimensione.";
        tuto12 = "Nella dimensione, il percorso resta fermo.";
        tuto13 = "Raccogli i frammenti per completare il livello.";
        tuto14 = "Alcuni livelli richiedono un punteggio minimo per vincere.";
        tuto15 = "Raggiungi vivo il traguardo per vincere il livello.";
        tuto16 = "Con le schegge solari compri nuovi aspetti nel negozio.";
        tuto17 = "Attenzione ai buchi neri: attirano Kessi!";
        tuto18 = "Sopravvivi alla pioggia di meteore fino allo scadere del tempo.";
        tuto19 = "Scorri partendo da Kessi per lanciare palle di fuoco sugli asteroidi.";

        // Runs after the assignments because it reads them once and keeps no link to them.
        // Changing lv4 later, for instance, leaves lv4ig as it was. The single team argument fills
        // the design, graphics, art, music and translation entries of the credits.
        Compose(team: "Il team di Kessi");
    }
}
