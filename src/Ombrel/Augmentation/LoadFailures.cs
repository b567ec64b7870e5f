using Ombrel.Platform.Net;

namespace Ombrel.Augmentation;

/// <summary>How each load failure is logged and told, and which a retry can help.</summary>
public static class LoadFailures
{
    /// <summary>The kind of a failed download (a cancelled one is never reported).</summary>
    public static LoadFailure Of(Download download) => Of(download.Failure);

    public static LoadFailure Of(DownloadFailure failure) => failure switch
    {
        DownloadFailure.NotFound => LoadFailure.NotFound,
        DownloadFailure.TimedOut => LoadFailure.TimedOut,
        DownloadFailure.TooLarge => LoadFailure.NotFound,
        _ => LoadFailure.Unreachable,
    };

    /// <summary>The debug-log word: "load failed: " and this.</summary>
    public static string LogWord(this LoadFailure failure) => failure switch
    {
        LoadFailure.NotFound => "not found",
        LoadFailure.Unreachable => "unreachable",
        LoadFailure.Incomplete => "incomplete",
        _ => "timed out",
    };

    public static string Message(this LoadFailure failure, bool french) => failure switch
    {
        LoadFailure.NotFound => french ? "Contenu introuvable" : "Content not found",
        LoadFailure.Unreachable => french ? "Serveur injoignable" : "Server unreachable",
        LoadFailure.Incomplete => french ? "Contenu incomplet" : "Incomplete content",
        _ => french ? "Délai dépassé" : "Timed out",
    };

    /// <summary>A retry helps where the network failed, not where the content itself is wrong.</summary>
    public static bool CanRetry(this LoadFailure failure) => failure is LoadFailure.Unreachable or LoadFailure.TimedOut;
}
