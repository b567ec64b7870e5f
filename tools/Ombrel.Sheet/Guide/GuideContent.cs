/*
 * Holds the user guide as plain data: a fixed list of typed blocks in reading order, without
 * sizes, fonts or colours. GuidePdf walks the list once and chooses the layout by record type. Its
 * switch has no default case, so a new kind of block is silently left out until it gets a case
 * there. One page break parts the French half from the English one. Both halves have the same
 * sequence of headings, paragraphs and bullets, so a change in one usually needs its match in the
 * other.
 */
namespace Ombrel.Sheet.Guide;

/// <summary>A block of the user guide.</summary>
internal abstract record GuideBlock(string Text)
{
    /// <summary>
    /// Drawn as a banner at fixed places from the top edge of the page, whatever the cursor says,
    /// so it belongs first on a page. Neither string is wrapped: each must fit on one line of 170
    /// mm.
    /// </summary>
    public sealed record Title(string Text, string Subtitle) : GuideBlock(Text);
    /// <summary>
    /// Moves to the next page unless 14 mm remain below it, so that it is not stranded at the foot
    /// without its text.
    /// </summary>
    public sealed record Heading(string Text) : GuideBlock(Text);
    /// <summary>
    /// Kept whole: when it does not fit in the space left, all of it moves to the next page. It
    /// must therefore be shorter than the 261 mm a page offers.
    /// </summary>
    public sealed record Paragraph(string Text) : GuideBlock(Text);
    /// <summary>
    /// The text carries no bullet sign; the layout draws the sign in the gap left of the indented
    /// text.
    /// </summary>
    public sealed record Bullet(string Text) : GuideBlock(Text);
    /// <summary>
    /// Only the type matters to the layout. The new page is unconditional, even when the text
    /// before has just started one.
    /// </summary>
    public sealed record PageBreak() : GuideBlock("");
}

/// <summary>The text of the short user guide, French first, then English.</summary>
internal static class GuideContent
{
    /// <summary>
    /// Keep line breaks out of the strings: the layout reserves height by splitting at spaces
    /// alone, so a break inside a text would need more lines than were counted. Start another block
    /// instead.
    /// </summary>
    public static IReadOnlyList<GuideBlock> Blocks { get; } =
    [
        new GuideBlock.Title("Ombrel", "Guide d’utilisation · User guide"),
        new GuideBlock.Heading("Qu’est-ce qu’Ombrel ?"),
        new GuideBlock.Paragraph("Ombrel est une visionneuse de réalité augmentée pour la classe. L’enseignant prépare ses contenus et les imprime sous forme de codes QR, les OmbrelCodes. L’élève vise un code avec la caméra : Ombrel affiche par-dessus la page imprimée ce que le code contient."),
        new GuideBlock.Heading("Scanner un code"),
        new GuideBlock.Bullet("Dans le menu, touchez « Scanner », puis visez un code imprimé avec la caméra."),
        new GuideBlock.Bullet("Tenez la page à plat et bien éclairée ; le contenu apparaît au bout d’un instant et suit la page."),
        new GuideBlock.Bullet("Sans webcam, Ombrel montre une planche de codes virtuelle que l’on déplace à la souris."),
        new GuideBlock.Heading("Ce qu’un code peut montrer"),
        new GuideBlock.Bullet("une image, une page de texte ou un livre de cinq pages au plus ;"),
        new GuideBlock.Bullet("une question à quatre réponses, un son, une vidéo ;"),
        new GuideBlock.Bullet("un modèle 3D sur la page ou dans la visionneuse 3D, un petit musée virtuel ;"),
        new GuideBlock.Bullet("un jeu de piste chronométré par équipes, un coffre au trésor, un lien web."),
        new GuideBlock.Heading("Jeu de piste et résultats"),
        new GuideBlock.Paragraph("Chaque équipe scanne le code de son jeu de piste et répond aux questions une à une. À la fin, son écran affiche un code de résultats. L’enseignant scanne ces codes les uns après les autres avec son propre appareil, puis touche « Export PDF » pour obtenir le PDF des résultats de toutes les équipes. Un code déjà scanné n’est compté qu’une fois, et la collection reste gardée quand on quitte l’écran de scan, jusqu’à ce qu’on l’efface. Sur le boîtier, la page /jeu/index.html suit les équipes en direct."),
        new GuideBlock.Heading("Mode hors ligne"),
        new GuideBlock.Paragraph("Une école sans accès à Internet peut installer le boîtier de contenu Ombrel sur son réseau. Activez le mode hors ligne et saisissez l’adresse du boîtier (par exemple 192.168.1.10:8080) : les codes, le jeu de piste et l’export des résultats passent alors par le boîtier."),
        new GuideBlock.PageBreak(),
        new GuideBlock.Heading("What is Ombrel?"),
        new GuideBlock.Paragraph("Ombrel is an augmented-reality viewer for the classroom. Teachers prepare their content and print it as QR codes, the OmbrelCodes. A pupil points the camera at a code, and Ombrel shows what the code carries over the printed page."),
        new GuideBlock.Heading("Scanning a code"),
        new GuideBlock.Bullet("In the menu, press “Scan”, then point the camera at a printed code."),
        new GuideBlock.Bullet("Hold the page flat and well lit; the content appears after a moment and follows the page."),
        new GuideBlock.Bullet("Without a webcam, Ombrel shows a virtual sheet of codes that you move with the mouse."),
        new GuideBlock.Heading("What a code can show"),
        new GuideBlock.Bullet("an image, a text page or a book of up to five pages;"),
        new GuideBlock.Bullet("a four-answer question, a sound, a video;"),
        new GuideBlock.Bullet("a 3D model on the page or in the 3D viewer, a small virtual museum;"),
        new GuideBlock.Bullet("a timed team quiz race, a treasure chest, a web link."),
        new GuideBlock.Heading("Quiz race and results"),
        new GuideBlock.Paragraph("Each team scans the code of its quiz race and answers the questions one by one. At the end its screen shows a results code. The teacher scans these codes one after the other with their own device, then presses “Export PDF” to get the PDF of all teams’ results. A code already scanned counts once, and the collection is kept when leaving the scan screen until it is deleted. On the box, the page /jeu/index.html follows the teams live."),
        new GuideBlock.Heading("Offline mode"),
        new GuideBlock.Paragraph("A school without internet access can run the Ombrel content box on its network. Switch offline mode on and type the box address (for example 192.168.1.10:8080): codes, the quiz race and the results export then go through the box."),
    ];
}
