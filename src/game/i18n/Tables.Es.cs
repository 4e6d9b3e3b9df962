/*
 * Puts the Spanish interface texts into the rows of the current game. Fill calls FillEs when
 * LanguageOf reduces the requested code to "es". Each assignment goes through a ref-returning
 * property named like its row, so it writes straight into that game's Shared object and replaces
 * the language that was there. One row, pourtoutereclamation, also takes in ContactAddress, and
 * the closing call to Compose builds textcredit and lv4ig from rows set before it. The address
 * settings must therefore be in place before the fill starts.
 */
namespace Kessi.Game;

public sealed partial class Traduction
{
    /// <summary>
    /// Nothing clears the rows first: a row dropped from this method would keep the text of the
    /// language filled before, or stay "" in a new game. A new row needs a field in Shared, a ref
    /// property of the same name and an assignment in each table.
    /// </summary>
    static void FillEs()
    {
        // Holds the same short code that LanguageOf returns, so after Fill("es-MX") it reads "es",
        // without the region.
        langage = "es";

        boutique = "Tienda";
        quitter = "Salir";
        statistiques = "Estadísticas";
        lv1 = "Un problema de tamaño";
        lv2 = "El tamaño no importa";
        lv3 = "Déjà vu";
        // Compose reuses this title as the first line of lv4ig, so an edit here changes both rows.
        lv4 = "No Shortcut";
        lv5 = "By the wrong way";
        lv6 = "Demasiado glotón";
        lv7 = "Supernova";
        lv8 = "Perdido en el espacio";
        musique = "Música";
        score = "Puntuación";
        rejouer = "Jugar de nuevo";
        menu = "Menú";
        scoretotal = "Puntuación total";
        tempsdejeu = "Tiempo jugado";
        suivant = "Siguiente";
        // The trailing space lets a value follow directly: with 30 and then secondes behind it,
        // the text reads "Sobrevive durante 30 segundos".
        surviedans = "Sobrevive durante ";
        effets = "Efectos";
        tutoriel = "Tutorial";
        continuer = "Continuar";
        classement = "Clasificación";
        succes = "Logros";
        credits = "Créditos";
        erreur = "Se ha producido un error.";
        chapitre = "Acto";
        // The figure is plain text, as is the 15 000 in tbonusgros, croissancetexte and tuto4.
        // Nothing computes it, so a change of the amount means editing the sentences in each
        // language.
        atteindre36kpoint = "¡Alcanza 36.000 puntos!";
        connecte = "Conectado";
        deconnecte = "Desconectado";
        disttotale = "Distancia total";
        goldtotal = "Esquirlas solares totales";
        distance = "Distancia";
        regardervideo = "Ver un vídeo";
        defaite = "Derrotas";
        victoire = "Victorias";
        // The question is cut in two around an amount: this half carries the opening ¿ and
        // fragment the closing ?. With 500 in the middle it reads "¿Gastar 500 esquirlas
        // solares?". Neither half holds the spaces around the number.
        depenser = "¿Gastar";
        fragment = "esquirlas solares?";
        oui = "Sí";
        non = "No";
        // The literals are joined into one string at compile time. Each \r\n\r\n ends a paragraph
        // and leaves one empty line; the third paragraph has none, so the text ends without blank
        // lines.
        histoire = "Ulvar es el único planeta que queda en el sistema solar tras la explosión de un sol.\r\n\r\n"
            + "Kessi, habitante de este planeta, estaba en el espacio cuando ocurrió el desastre.\r\n\r\n"
            + "Desde entonces, Kessi intenta viajar a través de los fragmentos de los planetas cercanos con la esperanza de llegar a Ulvar, donde su pueblo aún vive...";
        echec = "Error al conectar con el servicio de juego.";
        chargement = "Cargando..";
        actif = "Activo";
        utiliser = "Usar";
        erreurdepenser = "¡No tienes suficientes esquirlas solares!";
        // Starts in lower case and closes with ? but has no ¿ of its own, so it reads as another
        // ending for the question that depenser opens.
        retirerpub = "esquirlas solares para quitar los anuncios?";
        pourcentageterminer = "Juego completado al";
        // Has a space at both ends, and ratio has one at its start, so figures can be joined on
        // either side without adding spaces.
        avec = " con ";
        ratio = " muertos.";

        // This row and the two after it are one sentence cut in three. The comma and the
        // lower-case starts fit only this order, so reword them together.
        suitealexplosion = "Tras la explosión de un sol,";
        kessiseretrouve = "Kessi se encuentra solo en el espacio,";
        piegeparlesfrgmt = "atrapado entre los restos de planetas muertos...";
        faitesglisserkessi = "¡Desliza el dedo por la pantalla para ayudar a Kessi!";
        tbonusralentir = "Kessi puede distorsionar el tiempo con este potenciador.";
        tbonusralentirralen = "Ralentiza los asteroides...";
        tbonusralentirstop = "o impide que los fragmentos giren...";
        tbonusralentirbtn = "¡Toca el botón para activar el potenciador!";
        tbonuspetit = "¡Reduce el tamaño de Kessi con el potenciador!";
        tcollecter = "¡Recoge todos los fragmentos para ganar!";
        tbonusgros = "¡Aumenta el tamaño de Kessi para ganar 15 000 puntos!";
        kessierre = "Kessi vaga por territorios inexplorados...";
        alarecherche = "en busca de cualquier forma de vida...";
        touchezlecran = "¡Toca la pantalla para teletransportar a Kessi!";
        atteignez = "¡Alcanza los puntos indicados para ganar!";
        trounoir = "¡Lucha contra este agujero negro que atrae a Kessi!";
        etsi = "¿Y si esta catástrofe no hubiera sido un accidente?";
        bouclier = "Kessi absorbe el daño con su escudo.";
        bouledefeu = "¡Kessi puede invocar bolas de fuego para destruir asteroides!";
        touchezbouledefeu = "Toca a Kessi y desliza el dedo por la pantalla...";
        ctrlvitesse = "para elegir la distancia y la velocidad de las bolas de fuego.";
        touchezaste = "¡Arrastra a Kessi lejos de los meteoritos hasta que acabe la cuenta atrás!";
        visezdevant = "¡Una roca que oscila se mueve: lanza adonde estará, no adonde está!";
        restezdanslanneau = "¡Mantén a Kessi dentro del anillo verde: ningún meteorito cae por él!";

        mercidavoir = "¡Gracias por jugar a nuestro juego!";
        tousdroitsreserve = "Todos los derechos reservados";
        conception = "DISEÑO DEL JUEGO";
        design = "DISEÑO GRÁFICO";
        art = "ARTE";
        MUSIQUE = "MÚSICA";
        traduction = "TRADUCCIÓN";
        privacypolicy = "POLÍTICA DE PRIVACIDAD";
        contact = "CONTACTO";
        // The address is copied into the string at this moment; a later change of ContactAddress
        // shows only after the table is filled again.
        pourtoutereclamation = "Para cualquier solicitud, reclamación o información, contáctanos en la siguiente dirección: " + ContactAddress;

        jouer = "Jugar";
        niveau = "Nivel";
        meilleurscore = "Mejor puntuación";
        retour = "Volver";
        partietotal = "Partidas jugadas";
        dimensionameliore = "Dimensión mejorada";
        googleplay = "Servicio de juego";
        debut = "Inicio";
        siteweb = "Sitio web";
        lesreference = "Referencias";
        records = "Récords";
        meilleurdist = "Mejor distancia";
        survie = "Supervivencia";
        aventure = "Aventura";
        dimension = "Dimensión";
        decroissance = "Encogimiento";
        ralentissement = "Cámara lenta";
        croissance = "Crecimiento";
        glisse = "Deslizamiento";
        dimensiontexte1 = "¡Entra en el portal para llegar a la dimensión extra, donde el recorrido se detiene!";
        dimensiontexte2 = "Tu primera muerte teletransporta a Kessi a otra dimensión: ¡sobrevive más de 30 s para volver!";
        dimensiontexte3 = "Dimensión mejorada: ¡sobrevive más de 10 s para volver!";
        decroissancetexte = "Kessi se encoge un rato para colarse entre los asteroides.";
        ralentissementtexte = "Acumula cargas y toca el botón para ralentizar el tiempo.";
        croissancetexte = "Kessi crece un rato y gana 15 000 puntos.";
        glissetexte1 = "Durante un rato, Kessi sigue tu dedo...";
        glissetexte2 = "mantén el dedo en la pantalla...";
        glissetexte3 = "¡y guía a Kessi entre los asteroides!";
        points = " puntos";
        secondes = " segundos";
        touchezici = "Toca donde Kessi debe ir";
        teleportationactive = "Teletransporte activado";
        // Also becomes the second line of lv4ig, so it has to be set before Compose runs.
        teleportationdesactive = "Teletransporte desactivado";
        bientot = "Próximamente...";
        Connexion = "Iniciar sesión";
        felicitation = "¡Enhorabuena!";

        tuto1 = "Toca la pantalla para teletransportar a Kessi.";
        tuto2 = "Esquiva los asteroides: ¡un solo roce es mortal!";
        tuto3 = "La vista avanza hacia la derecha: ¡no te quedes atrás!";
        tuto4 = "El potenciador de crecimiento agranda a Kessi y da 15 000 puntos.";
        tuto5 = "El potenciador de encogimiento hace a Kessi lo bastante pequeño para colarse.";
        tuto6 = "Con el potenciador de deslizamiento, Kessi sigue tu dedo.";
        tuto7 = "Mantén el dedo en la pantalla mientras dure el deslizamiento.";
        tuto8 = "El potenciador de tiempo guarda una carga de cámara lenta.";
        tuto9 = "Toca el botón de cámara lenta para gastar una carga.";
        tuto10 = "La cámara lenta frena los asteroides.";
        tuto11 = "El portal lleva a Kessi a otra dimensión.";
        tuto12 = "En la dimensión, el recorrido se detiene.";
        tuto13 = "Recoge los fragmentos para completar el nivel.";
        tuto14 = "Algunos niveles exigen una puntuación mínima para ganar.";
        tuto15 = "Llega vivo a la línea de meta para ganar el nivel.";
        tuto16 = "Con las esquirlas solares compras nuevos aspectos en la tienda.";
        tuto17 = "Cuidado con los agujeros negros: ¡atraen a Kessi!";
        tuto18 = "Sobrevive a la lluvia de meteoritos hasta que se acabe el tiempo.";
        tuto19 = "Desliza desde Kessi para lanzar bolas de fuego a los asteroides.";

        // Has to stay last, because Compose copies the text the rows hold at that moment: a piece
        // set after it would leave the previous language, or "", in textcredit or lv4ig. The
        // maker's line comes out as "EL EQUIPO DE KESSI".
        Compose(team: "El equipo de Kessi");
    }
}
