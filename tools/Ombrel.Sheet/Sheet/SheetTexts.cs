/*
 * Holds the wording that both SheetPdf and SheetPng draw, so the two outputs read alike; the
 * characters used here must be among the glyphs SheetPng loads.
 */
namespace Ombrel.Sheet.Sheet;

/// <summary>The fixed texts of the printable sheet.</summary>
internal static class SheetTexts
{
    public const string TitleFrench = "Ombrel — codes d’exemple";
    public const string TitleEnglish = "Ombrel — sample codes";
    public const string InstructionFrench = "Imprimez cette page, ouvrez Ombrel, touchez « Scanner » et visez un code.";
    public const string InstructionEnglish = "Print this page, open Ombrel, press “Scan” and point the camera at a code.";
    public const string Footer = "Codes servis par le boîtier Ombrel (content/) · Codes served by the Ombrel box (content/)";
}
