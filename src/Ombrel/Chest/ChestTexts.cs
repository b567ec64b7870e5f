/*
 * Holds the chest screen's wording, picked by a French flag that the caller passes on every call,
 * so nothing is cached here. CoffreRotation draws the prompt while the answer is awaited, the page
 * note once a web address has been opened, and the error text when the code could not be decoded.
 */
namespace Ombrel.Chest;

/// <summary>The chest screen's own texts, in French and in English.</summary>
public static class ChestTexts
{
    public static string Prompt(bool french) =>
        french ? "Tapez la réponse pour ouvrir le coffre" : "Type the answer to open the chest";

    public static string PageOpened(bool french) =>
        french ? "Le coffre est ouvert ! La page de l’auteur s’ouvre dans le navigateur." : "The chest is open! The author’s page opens in the browser.";

    public static string Unreadable(ChestCodeError error, bool french)
    {
        // Arms are tried from the top, so the two that ignore the error must stay last. They also
        // catch any error without arms of its own, so a new ChestCodeError value shows the bad
        // encoding text until it gets one arm per language above them.
        var why = (error, french) switch
        {
            (ChestCodeError.NotAChest, true) => "Aucun coffre à ouvrir : scannez un code de coffre.",
            (ChestCodeError.NotAChest, false) => "No chest to open: scan a chest code.",
            (ChestCodeError.Empty, true) => "Ce code de coffre est vide.",
            (ChestCodeError.Empty, false) => "This chest code is empty.",
            (ChestCodeError.NotBase64, true) => "Ce code de coffre est illisible : son contenu n’est pas au bon format.",
            (ChestCodeError.NotBase64, false) => "This chest code cannot be read: its content is not in the expected format.",
            (ChestCodeError.NoSeparator, true) => "Ce code de coffre est incomplet : il n’a pas de réponse et de message séparés par « | ».",
            (ChestCodeError.NoSeparator, false) => "This chest code is incomplete: it has no answer and message separated by “|”.",
            (_, true) => "Ce code de coffre est illisible : il contient des caractères mal encodés.",
            (_, false) => "This chest code cannot be read: it holds badly encoded characters.",
        };
        return why + "\n" + (french ? "Revenez en arrière et scannez un autre code." : "Go back and scan another code.");
    }
}
