namespace Ombrel.Resources;

/// <summary>The card shown where a picture should be and none arrived: its words say so, in French or English.</summary>
public static class UnavailablePicture
{
    public const string French = "ImageIndisponible";
    public const string English = "ImageIndisponibleE";

    public static string Name(bool french) => french ? French : English;
}
